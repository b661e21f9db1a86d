/*
 * Runs event steps by direct activation and checks what each leaves behind in the world, in static
 * globals or on scene objects. The theory picks a step setup and a matching check by name, builds
 * a two-step event whose second step adds to a counter, and runs it in one call. The other test
 * covers a step that passes control to a second event and does not continue. The counters and
 * switches are static, so the tests rely on them starting from zero.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Events;
using static Citywreck.Game.Rpg.Events.EventActivator;
using static Citywreck.Game.Rpg.Events.EventSetting;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>
/// One row per step kind: the step acts on a small scene, and the step after it (a counter) shows the
/// chain went on and ended.
/// </summary>
public class EventStepTests
{
    /// <summary>
    /// Index in globalInt of the counter raised by the trailing step. It must differ from the
    /// indexes that the steps under test use.
    /// </summary>
    private const int After = 9;

    /// <summary>
    /// Builds the objects the steps act on, with no player. The marker and holder stand away from
    /// the origin, and the marker is turned, so a step that did nothing cannot pass by chance.
    /// </summary>
    private sealed class Scene
    {
        public readonly RpgKit K = new(player: false);
        public World W => K.W;
        public readonly SceneObject Gate, Marker, Holder;
        public readonly MessageRecorder Ear;

        public Scene()
        {
            Gate = W.Create("Gate", new Vector3(0, 0, 0));
            Ear = Gate.AddComponent<MessageRecorder>();
            Marker = W.Create("Marker", new Vector3(5, 0, 5));
            Marker.Transform.Rotation = Angles.FromEuler(0, 90, 0);
            Holder = W.Create("Holder", new Vector3(10, 0, 0));
        }
    }

    /// <summary>
    /// Each name must match a case in the switch below. A name without a case throws, but a case
    /// left out of this list is silently never run.
    /// </summary>
    public static readonly TheoryData<string> Kinds = new()
    {
        "EnableObject", "DisableObject", "ControlBoolean", "FreezeAll", "LockCamera", "SetTimeScale", "SetObjectLocation",
        "SetObjectAtObjectPosition", "SetParent", "Unparent", "SpawnPrefabAtObject", "SendMessage", "AmbientEditor",
        "LightEditor", "LookAtTarget", "StopMovingAndLooking", "PlayLegacyAnimation",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_step_kind_does_its_one_thing_and_hands_over(string kind)
    {
        var s = new Scene();
        var w = s.W;
        var gate = s.Gate.Transform;
        // The case chooses both halves up front: step fills in the event's settings when the event
        // is built, and check runs only after activation.
        Action<EventSetting> step;
        Action check;
        switch (kind)
        {
            case "EnableObject":
                // The opposite state is set first, since an object that was already active would
                // pass without the step.
                s.Gate.SetActive(false);
                step = e => { e.type = ParametersType.EnableObject; e.target = gate; };
                check = () => Assert.True(s.Gate.ActiveSelf);
                break;
            case "DisableObject":
                step = e => { e.type = ParametersType.DisableObject; e.target = gate; };
                check = () => Assert.False(s.Gate.ActiveSelf);
                break;
            case "ControlBoolean":
                step = e => { e.type = ParametersType.ControlBoolean; e.intVar = 7; e.boolVar = true; };
                check = () => Assert.True(EventSetting.globalBoolean[7]);
                break;
            case "FreezeAll":
                step = e => { e.type = ParametersType.FreezeAll; e.boolVar = true; };
                check = () => Assert.True(GlobalConditionC.freezeAll);
                break;
            case "LockCamera":
                step = e => { e.type = ParametersType.LockCamera; e.boolVar = true; };
                check = () => Assert.True(GlobalConditionC.freezeCam);
                break;
            case "SetTimeScale":
                step = e => { e.type = ParametersType.SetTimeScale; e.floatVar3 = 0.5f; };
                check = () => Assert.Equal(0.5f, w.Time.TimeScale);
                break;
            case "SetObjectLocation":
                gate.SetParent(s.Holder.Transform);
                step = e => { e.type = ParametersType.SetObjectLocation; e.target = gate; e.vector3Var = new Vector3(1, 2, 3); };
                check = () =>
                {
                    Assert.Equal(new Vector3(1, 2, 3), gate.LocalPosition);   // local, under its parent
                    // The local position is added to the holder's, which has no rotation here:
                    // (10, 0, 0) + (1, 2, 3) = (11, 2, 3).
                    Assert.Equal(new Vector3(11, 2, 3), gate.Position);
                };
                break;
            case "SetObjectAtObjectPosition":
                step = e => { e.type = ParametersType.SetObjectAtObjectPosition; e.target = gate; e.target2 = s.Marker.Transform; };
                check = () =>
                {
                    Assert.Equal(new Vector3(5, 0, 5), gate.Position);
                    // The step copies rotation as well as position; the angle is compared to one
                    // decimal because it is converted back from a rotation.
                    Assert.Equal(90f, gate.EulerAngles.Y, 1);
                };
                break;
            case "SetParent":
                step = e => { e.type = ParametersType.SetParent; e.target = gate; e.target2 = s.Holder.Transform; };
                check = () => Assert.Same(s.Holder.Transform, gate.Parent);
                break;
            case "Unparent":
                gate.SetParent(s.Holder.Transform);
                step = e => { e.type = ParametersType.Unparent; e.target = gate; };
                check = () => Assert.Null(gate.Parent);
                break;
            case "SpawnPrefabAtObject":
            {
                // Made directly, not through the world, so the search below finds only the spawned
                // copy once the gate's own recorder is left out.
                var template = new SceneObject("Crate");
                template.AddComponent<MessageRecorder>();
                step = e => { e.type = ParametersType.SpawnPrefabAtObject; e.objectVar = template.Transform; e.target = s.Marker.Transform; e.msgString = "Passed"; };
                check = () =>
                {
                    var copy = Assert.Single(w.FindAll<MessageRecorder>(), r => r != s.Ear);
                    Assert.Equal(new Vector3(5, 0, 5), copy.Transform.Position);
                    // The step also sends msgString to the new copy, which is why the template
                    // carries a recorder.
                    Assert.Equal(new[] { "Passed" }, copy.Got);
                };
                break;
            }
            case "SendMessage":
                step = e => { e.type = ParametersType.SendMessage; e.target = gate; e.msgString = "Done"; };
                check = () => Assert.Equal(new[] { "Done" }, s.Ear.Got);
                break;
            case "AmbientEditor":
                step = e => { e.type = ParametersType.AmbientEditor; e.colorVar = Color.Red; e.floatVar = 0.07f; };
                check = () =>
                {
                    // In this step the colour and floatVar land on the fog, its colour and its
                    // density.
                    Assert.Equal(Color.Red, SceneLighting.Of(w).FogColor);
                    Assert.Equal(0.07f, SceneLighting.Of(w).FogDensity);
                };
                break;
            case "LightEditor":
                step = e => { e.type = ParametersType.LightEditor; e.lightVar = SceneLighting.Of(w); e.colorVar = Color.Blue; e.lightIntesity = 0.8f; };
                check = () =>
                {
                    Assert.Equal(Color.Blue, SceneLighting.Of(w).LightColor);
                    Assert.Equal(0.8f, SceneLighting.Of(w).LightIntensity);
                };
                break;
            case "LookAtTarget":
                step = e => { e.type = ParametersType.LookAtTarget; e.target = gate; e.target2 = s.Marker.Transform; };
                // A dot product of two unit vectors above 0.999 means the gate faces the marker to
                // within about 2.6 degrees.
                check = () => Assert.True(Vector3.Dot(gate.Forward, Vector3.Normalize(new Vector3(5, 0, 5))) > 0.999f, gate.Forward.ToString());
                break;
            case "StopMovingAndLooking":
            {
                // Both flags start on, so the check can tell them apart: boolVar stops the moving,
                // while a false boolVar2 leaves the looking alone.
                var mover = s.Gate.AddComponent<MovingLookingEvent>(m => { m.onMoving = true; m.onLooking = true; });
                step = e => { e.type = ParametersType.StopMovingAndLooking; e.target = gate; e.boolVar = true; e.boolVar2 = false; };
                check = () =>
                {
                    Assert.False(mover.onMoving);
                    Assert.True(mover.onLooking);
                };
                break;
            }
            case "PlayLegacyAnimation":
            {
                var wave = new AnimationClip("wave", 1f);
                // Playing on start is turned off so that only the step can have started the clip.
                var clips = s.Gate.AddComponent<ClipPlayer>(p => { p.PlayOnStart = false; p.AddClip(wave); });
                step = e => { e.type = ParametersType.PlayLegacyAnimation; e.target = gate; e.animClip = wave; e.intVar = 3; };
                check = () => Assert.True(clips.IsPlaying("wave"));
                break;
            }
            default: throw new ArgumentException(kind);
        }

        // The counter step comes second, so it reads 1 only if the step under test handed over.
        var ea = s.K.Event(StartConditions.None, null, step, e => { e.type = ParametersType.ControlVariable; e.intVar = After; e.intVar2 = 1; e.math = IntValueSet.Plus; });
        s.K.T.Step();
        ea.ActivateEvent();
        // No frame passes between activation and the checks, so these steps must all finish within
        // the ActivateEvent call.
        check();
        Assert.Equal(1, EventSetting.globalInt[After]);
        Assert.False(ea.eventRunning);
    }

    [Fact]
    public void Handing_over_to_another_event_runs_that_one_and_leaves_this_one_running_where_it_stopped()
    {
        var k = new RpgKit(player: false);
        var other = k.Event(StartConditions.None, null, e => { e.type = ParametersType.ControlVariable; e.intVar = 8; e.intVar2 = 1; e.math = IntValueSet.Plus; });
        other.Transform.Position = new Vector3(50, 0, 0);
        // The second step here is a tripwire: its counter must stay 0, because the hand-over does
        // not come back to this event.
        var ea = k.Event(StartConditions.None, null,
            e => { e.type = ParametersType.ActivateOtherEvent; e.objectVar = other.Transform; },
            e => { e.type = ParametersType.ControlVariable; e.intVar = After; e.intVar2 = 1; e.math = IntValueSet.Plus; });
        k.T.Step();
        ea.ActivateEvent();
        Assert.Equal(1, EventSetting.globalInt[8]);
        Assert.Equal(0, EventSetting.globalInt[After]);
        // The event still counts as running after the hand-over, and that blocks a restart. A
        // second start would hand over again and raise counter 8 to 2.
        Assert.True(ea.eventRunning);
        ea.ActivateEvent();   // still running: no second start
        Assert.Equal(1, EventSetting.globalInt[8]);
    }
}
