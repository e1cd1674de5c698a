/*
 * Checks that the static AnalyticsEventManager hands each report to the analytics service
 * registered on the current engine, with either no parameter or one name and value pair. Each test
 * builds its own TestWorld. The first registers an in-memory service before reporting, because the
 * static calls take no service argument.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Services;

public class AnalyticsEventManagerTests
{
    [Fact]
    public void Events_carry_no_parameters_or_exactly_the_one_given()
    {
        using var w = new TestWorld();
        var analytics = new MemoryAnalyticsService();
        w.Engine.Services.Set<IAnalyticsService>(analytics);

        AnalyticsEventManager.OnEvent("Launch");
        AnalyticsEventManager.OnEvent("EnemyKill", "whatCount", 7);
        AnalyticsEventManager.OnEvent("EnemyKill", "whatSpawn", "Spawn:0, Kill:7");

        Assert.Collection(
            analytics.Events,
            e =>
            {
                Assert.Equal("Launch", e.Name);
                Assert.Empty(e.Parameters);
            },
            e =>
            {
                Assert.Equal("EnemyKill", e.Name);
                Assert.Equal(new Dictionary<string, object> { ["whatCount"] = 7 }, e.Parameters);
            },
            e => Assert.Equal(new Dictionary<string, object> { ["whatSpawn"] = "Spawn:0, Kill:7" }, e.Parameters));
    }

    [Fact]
    public void Without_a_service_reports_are_dropped_quietly()
    {
        using var w = new TestWorld();
        // This test registers no IAnalyticsService, so both overloads must return without throwing
        // and without adding to the world's error list.
        AnalyticsEventManager.OnEvent("Launch");
        AnalyticsEventManager.OnEvent("Minute", "whatMinute", 0);
        Assert.Empty(w.Errors);
    }
}
