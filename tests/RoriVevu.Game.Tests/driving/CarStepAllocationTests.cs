using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class CarStepAllocationTests
{
    public static TheoryData<int> Cars => new() { 0, 10, 20 };

    /// <summary>A catalogue car driving (its controller, wheels, sound and shadow) allocates nothing from one frame to the
    /// next, so a race of many cars gives the collector no work.</summary>
    [Theory]
    [MemberData(nameof(Cars))]
    public void A_driving_car_allocates_nothing_per_frame(int carNumber)
    {
        using DrivingFixture f = DrivingFixture.Create(carNumber);
        f.Car.gasInput = 0.3f;
        f.Car.steerInput = 0.3f;
        f.Steps(100);
        Assert.True(f.Car.Wheels.Count(w => w.IsGrounded) >= 3, "the car drives on its wheels");

        // Counted on a thread of its own, in rounds: only this thread's allocations reach the figure, and the runtime's
        // one-off work while it settles can spoil a round but not every one, where a real allocation shows in each.
        long fewest = long.MaxValue;
        var counter = new Thread(() =>
        {
            for (int round = 0; round < 8 && fewest > 0; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.Steps(100);
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        });
        counter.Start();
        counter.Join();
        Assert.Equal(0, fewest);
    }
}
