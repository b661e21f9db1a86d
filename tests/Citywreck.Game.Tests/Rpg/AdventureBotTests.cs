using Citywreck.Testing.Game;
using Xunit.Abstractions;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>The whole adventure played headless by the scripted adventure player.</summary>
public class AdventureBotTests
{
    private readonly ITestOutputHelper _out;
    public AdventureBotTests(ITestOutputHelper output) { _out = output; }

    private void Report(AdventureBot.Result r, AdventureBot bot)
    {
        _out.WriteLine($"frames {bot.World.Time.FrameCount}");
        foreach (var s in r.Steps) _out.WriteLine("done: " + s);
        foreach (var f in r.Fights)
            _out.WriteLine($"fight {f.Where}: level {f.LevelBefore} -> {f.LevelAfter}, health left {f.HealthLeft}/{f.MaxHealth} (lowest {f.LowestHealth}), {f.Seconds:0.0} s, kills {f.Kills}, potions {f.PotionsDrunk}");
        _out.WriteLine($"total {r.Seconds:0.0} s of game time");
        foreach (var t in r.Trace) _out.WriteLine("  " + t);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_new_player_goes_from_the_title_to_the_boss_and_back_to_the_elders_reward(int seed)
    {
        // CITYWRECK_ADVENTURE_SCRIPT=FILE also writes the run as an input script to watch in the window.
        var path = seed == 1 ? Environment.GetEnvironmentVariable("CITYWRECK_ADVENTURE_SCRIPT") : null;
        var script = string.IsNullOrEmpty(path) ? null : new List<string>();
        var (r, bot) = AdventureBot.Play(seed, script: script);
        if (script != null) File.WriteAllLines(path!, script);
        Report(r, bot);
        Assert.True(r.Done, $"stopped at '{r.FailedStep}': {r.Why}");
    }

    /// <summary>Someone new to the game: bites only, slowly, turns late, drinks only when nearly down.
    /// With what the village hands out they still clear the first camp.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_novice_clears_the_first_camp_with_what_the_village_gives(int seed)
    {
        var (r, bot) = AdventureBot.Play(seed, profile: AdventureBot.Profile.Novice, stopAfterCamp: true);
        Report(r, bot);
        Assert.True(r.Done, $"stopped at '{r.FailedStep}': {r.Why}");
    }
}
