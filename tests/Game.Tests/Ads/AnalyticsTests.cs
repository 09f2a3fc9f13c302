/*
 * Checks what the game reports to its attribution service: the scene object that starts it, the
 * spelling of the event constants and the data sent with an ad click. The constructor opens a new
 * game session for each test, and the Analytics property then takes the recording service out of
 * that session, so the session has to be opened before anything is read or sent.
 */
using System.Reflection;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.Ads;

public sealed class AnalyticsTests
{
    public AnalyticsTests() => GameBoot.NewSession(TestServices.ForTests());

    private static RecordingAttribution Analytics => (RecordingAttribution)GameServices.Attribution;

    [Fact]
    public void The_attribution_object_starts_the_service_with_the_configured_key_and_its_own_name()
    {
        GameServices.Config.AttributionDevKey = "Ab3dEf6hIj9kLm2nOp5qRs";
        _ = new HeadlessHost();
        new SceneObject("AttributionObject").AddComponent<AttributionObject>();
        Assert.True(Analytics.Started);
        Assert.Equal("Ab3dEf6hIj9kLm2nOp5qRs", Analytics.DevKey);
    }

    [Fact]
    public void Every_event_constant_is_spelled_as_its_name_and_there_are_all_of_them()
    {
        var names = typeof(AnalyticsEvents).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && !f.Name.StartsWith("Key", StringComparison.Ordinal) && f.Name != nameof(AnalyticsEvents.PrizeCollectId))
            .ToList();
        foreach (var f in names) Assert.Equal(f.Name, (string)f.GetRawConstantValue()!);
        // Constants starting with Key and PrizeCollectId are filtered out above, so adding an
        // ordinary event constant means raising this count.
        Assert.Equal(45, names.Select(f => f.Name).Distinct().Count());
        Assert.Equal("IMPRESSION", AnalyticsEvents.KeyImpression);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(17, "17")]
    public void An_ad_click_reports_its_placement_as_decimal_text(int placement, string id)
    {
        AnalyticsEvents.AdClick(placement);
        var (name, p) = Assert.Single(Analytics.Events);
        Assert.Equal("ad_click", name);
        Assert.Equal(new Dictionary<string, string> { ["id"] = id }, p);
    }
}
