/*
 * Checks that a scene keeps one service for a type, apart from other scenes: Provide replaces the
 * current one, Service returns it or null, and Withdraw clears it when given the instance being
 * served.
 */
using RoriVevu.Engine.Scenes;
using Xunit;

namespace RoriVevu.Engine.Tests.Scenes;

public class SceneServiceTests
{
    /// <summary>
    /// Carries no data, as the test tells instances apart by reference.
    /// </summary>
    private sealed class Session;

    [Fact]
    public void A_scene_holds_one_service_of_a_type_for_its_own_scripts_and_gives_it_up_only_to_its_provider()
    {
        var level = new Scene("Level", 1);
        var menu = new Scene("Menu", 2);
        var first = new Session();
        var second = new Session();

        Assert.Null(level.Service<Session>());
        level.Provide(first);
        Assert.Same(first, level.Service<Session>());
        Assert.Null(menu.Service<Session>());

        // The last one provided is the one served; a stale provider withdrawing takes nothing away.
        level.Provide(second);
        level.Withdraw(first);
        Assert.Same(second, level.Service<Session>());
        level.Withdraw(second);
        Assert.Null(level.Service<Session>());
    }
}
