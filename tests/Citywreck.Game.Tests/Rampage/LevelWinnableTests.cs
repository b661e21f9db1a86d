using Citywreck.Testing;
using Citywreck.Testing.Game;

namespace Citywreck.Game.Tests.Rampage;

/// <summary>
/// A level must be winnable in its time by plain play. `dotnet run --project bench/Citywreck.Bench -- levels`
/// plays all twenty; this one, the first that keeps both counts, stays here so CI notices.
/// </summary>
public class LevelWinnableTests
{
    [Fact]
    public void The_first_rampage_level_with_civilians_too_is_won_in_time_by_scripted_play()
    {
        var r = LevelBot.Play("RampageScene", 4, maxSeconds: 110f);
        Assert.True(r.Won, $"not won: {r.Why} after {r.Seconds:0.0} s");
        Assert.True(r.Seconds < r.TimeLimit, $"took {r.Seconds:0.0} s of {r.TimeLimit:0} s");
    }
}
