using System.Reflection;
using RoriVevu.Engine.Vehicles;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

/// <summary>
/// The game's scripts never write a car's input fields: they give the car an input source or an override, and the car
/// alone chooses what each physics step drives with.
/// </summary>
public class CarInputWriterTests
{
    private static readonly HashSet<string> Inputs = new(StringComparer.Ordinal)
    {
        nameof(VehicleController.gasInput), nameof(VehicleController.brakeInput), nameof(VehicleController.handbrakeInput),
        nameof(VehicleController.steerInput), nameof(VehicleController.cutGas),
    };

    /// <summary>The input fields of a car a method body writes.</summary>
    internal static IEnumerable<MemberInfo> Writes(MethodBase method) =>
        IlScan.Writes(method, f => f.DeclaringType == typeof(VehicleController) && Inputs.Contains(f.Name));

    [Fact]
    public void No_game_script_writes_a_cars_inputs() => IlScan.AssertNone(IlScan.InGame(Writes));

    private sealed class Writer
    {
        public void Gas(VehicleController car) => car.gasInput = 1f;

        public void Cut(VehicleController? car)
        {
            if (car != null) car.cutGas = true;
        }

        public void Ease(VehicleController vc) => vc.steerInput -= 0.1f;

        public VehicleController Made() => new() { brakeInput = 1f };

        public void Handed(VehicleController car) => Hold(ref car.handbrakeInput);

        public bool Idle(VehicleController car) => car.gasInput == 0f;

        public float Steer(VehicleController car) => car.steerInput;

        public bool Other(VehicleController car) => car.drifting = true;

        private static void Hold(ref float value) => value = 1f;
    }

    [Theory]
    [InlineData(nameof(Writer.Gas), true)]
    [InlineData(nameof(Writer.Cut), true)]
    [InlineData(nameof(Writer.Ease), true)]
    [InlineData(nameof(Writer.Made), true)]
    [InlineData(nameof(Writer.Handed), true)]
    [InlineData(nameof(Writer.Idle), false)]
    [InlineData(nameof(Writer.Steer), false)]
    [InlineData(nameof(Writer.Other), false)]
    public void The_check_finds_writes_and_only_writes(string method, bool write) =>
        Assert.Equal(write, Writes(typeof(Writer).GetMethod(method)!).Any());
}
