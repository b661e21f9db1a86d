using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Rampage;

/// <summary>A car in the city is never a death out of nowhere: its driver brakes and sounds the horn for the beast.</summary>
public class CarDriverTests
{
    private static (TestWorld tw, SceneObject beast, CarDriverC car) Level1()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step();
        var car = tw.FindAll<CarDriverC>()[0];
        return (tw, tw.World.FindWithTag("Player")!, car);
    }

    private static void StandAhead(SceneObject beast, CarDriverC car, float metres)
    {
        beast.GetComponent<CharacterCapsule>()!.Warp(car.Transform.Position + car.Transform.Forward * metres + new Vector3(0, 0.05f, 0));
        beast.Transform.Rotation = car.Transform.Rotation; // facing down the lane, its back to the car
    }

    [Theory]
    [InlineData(16f)] // well ahead in the lane
    [InlineData(9f)]  // a car length or two ahead
    public void A_car_brakes_short_of_the_beast_standing_in_its_lane_sounding_its_horn_and_waits(float ahead)
    {
        var (tw, beast, car) = Level1();
        StandAhead(beast, car, ahead);
        float start = tw.Time.Time;
        tw.StepSeconds(4f);
        Assert.True(beast.IsAlive, "the car ran the standing beast over");
        Assert.True(car.HornedAt >= start, "no horn");
        Assert.True(car.Braking);
        Assert.True(car.Speed < 0.05f, $"still driving at {car.Speed:0.0} m/s");
        var gap = Vector3.Dot(beast.Transform.Position - car.Transform.Position, car.Transform.Forward);
        Assert.InRange(gap, 4.5f, ahead);

        // The beast walks off the road: the car drives on.
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(400f, 0.05f, 400f));
        tw.StepSeconds(2f);
        Assert.False(car.Braking);
        Assert.True(car.Speed > 5f);
    }

    [Fact]
    public void A_beast_that_stops_right_in_front_of_a_car_is_still_run_over_but_not_before_the_horn()
    {
        var (tw, beast, car) = Level1();
        StandAhead(beast, car, 3.8f);
        tw.StepUntil(() => !beast.IsAlive, maxSeconds: 2f);
        Assert.True(car.HornedAt > float.NegativeInfinity, "the car hit the beast without a sound");
        tw.StepSeconds(3.5f);
        Assert.True(tw.IsShown("FailPanel"));
    }
}
