using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rpg.Events;

/// <summary>
/// Starts the scripted event made of the <see cref="EventSetting"/> steps on the same object: on the
/// interaction key inside its volume, on walking into it, on any bump, when the scene starts, or only
/// when other code asks. Optionally holds the world (and the camera) while the event runs.
/// </summary>
public class EventActivator : Component
{
    public enum StartConditions { KeyTrigger = 0, Collide = 1, TriggerEnter = 2, AutoStart = 3, None = 4 }

    /// <summary>A chain that runs this many steps inside one call without waiting is stopped.</summary>
    public const int MaxStepsPerCall = 10000;
    public const string RunawayText = "Event stopped: too many steps without a wait on ";

    public Transform? mainModel;
    public int runEvent;
    public StartConditions startCondition = StartConditions.KeyTrigger;
    public bool lookNpc;
    public bool lookAtPlayer;
    public bool onLooking;
    public bool playerLooking;
    public bool freezePlayerDuringEvent;
    public bool lockCam;
    public string buttonTxt = "Check";
    public bool eventRunning;
    public Transform? mainPlayer;
    public SceneObject? player;
    public bool enter;

    private sealed class Shared { public bool onInteracting; }

    private static Shared Slot => (World.Current ?? throw new InvalidOperationException("No world is running.")).State<Shared>();

    /// <summary>Some event holds the world; the talking window turns no pages meanwhile.</summary>
    public static bool onInteracting { get => Slot.onInteracting; set => Slot.onInteracting = value; }

    // The step chain runs as a loop, not by recursion: a hand-over inside a step queues the next step
    // and the outermost call runs it, so long chains cannot overflow the stack.
    [NonCopied] private bool _chainRunning;
    [NonCopied] private EventSetting? _queued;
    // A freeze or camera lock that one of our steps set and no step of ours has lifted yet.
    [NonCopied] private bool _stepFroze, _stepLockedCam;
    // Started by itself when its object started, and not ended yet.
    [NonCopied] private bool _autoRunning;

    internal void StepFroze(bool on) => _stepFroze = on;
    internal void StepLockedCam(bool on) => _stepLockedCam = on;

    protected override void OnStart()
    {
        if (startCondition == StartConditions.AutoStart)
        {
            if (freezePlayerDuringEvent) FreezePlayer();
            // Not marked running, but a scene change half-way must still let the world go.
            _autoRunning = true;
            var steps = Steps();
            if (steps.Count > 0) Run(steps[0]);
            else EndEvent();
        }
        if (mainModel == null) mainModel = Transform;
    }

    protected override void OnDestroyed()
    {
        // An event that dies half-way (its object deleted, the scene changed) must not leave the world frozen,
        // neither by its own hold nor by a freeze step of its own.
        if (eventRunning || _autoRunning) EndEvent();
        if (_stepFroze) GlobalConditionC.freezeAll = false;
        if (_stepLockedCam) GlobalConditionC.freezeCam = false;
        // No exit report comes when the scene unloads; the travelling player must not keep offering us.
        if (player != null && player.IsAlive) player.GetComponent<AttackTriggerC>()?.RemoveActivator(SceneObject);
    }

    /// <summary>The steps of this event, in their order on the object.</summary>
    public List<EventSetting> Steps() => GetComponents<EventSetting>();

    // ------------------------------------------------------------------ starting

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        if (startCondition == StartConditions.KeyTrigger)
        {
            player = other.SceneObject;
            enter = true;
            other.SceneObject.GetComponent<AttackTriggerC>()?.GetActivator(SceneObject, "ActivateTrigger", buttonTxt);
        }
        else if (startCondition == StartConditions.TriggerEnter)
        {
            ActivateEvent();
        }
    }

    protected override void OnTriggerExit(Component other)
    {
        if (startCondition != StartConditions.KeyTrigger) return;
        if (!other.SceneObject.CompareTag("Player") || other.SceneObject.GetComponent<AttackTriggerC>() == null) return;
        enter = false;
        player?.GetComponent<AttackTriggerC>()?.RemoveActivator(SceneObject);
    }

    protected override void OnCollide(CollisionReport report)
    {
        if (startCondition == StartConditions.Collide) ActivateEvent();
    }

    /// <summary>The interaction key's entry point (named message "ActivateTrigger").</summary>
    public void ActivateTrigger()
    {
        if (startCondition != StartConditions.KeyTrigger || GlobalConditionC.freezeAll || Time.TimeScale == 0f) return;
        ActivateEvent();
    }

    public void ActivateEvent()
    {
        if (runEvent > 0 || eventRunning) return;
        if (lookAtPlayer) StartRoutine(LookPlayer());
        if (lookNpc) StartRoutine(LookAtMe());
        if (freezePlayerDuringEvent) FreezePlayer();
        eventRunning = true;
        var steps = Steps();
        if (steps.Count > 0) Run(steps[0]);
        else EndEvent();
    }

    public void ActivateEventId(int id)
    {
        runEvent = id;
        eventRunning = true;
        if (freezePlayerDuringEvent) FreezePlayer();
        var steps = Steps();
        if (id >= 0 && id < steps.Count) Run(steps[id]);
        else
        {
            Log.Write($"{Name} has no event step {id}");
            EndEvent();
        }
    }

    public void EndEvent()
    {
        if (freezePlayerDuringEvent)
        {
            GlobalConditionC.freezeAll = false;
            onInteracting = false;
            if (lockCam) GlobalConditionC.freezeCam = false;
        }
        eventRunning = false;
        _autoRunning = false;
        runEvent = 0;
        _queued = null;
    }

    public void FreezePlayer()
    {
        GlobalConditionC.freezeAll = true;
        onInteracting = true;
        if (lockCam) GlobalConditionC.freezeCam = true;
    }

    public void FindPlayer()
    {
        var p = World.FindWithTag("Player");
        mainPlayer = p?.Transform;
    }

    /// <summary>Runs a step now; a hand-over from inside a running step is queued and run by the outer call.</summary>
    internal void Run(EventSetting step)
    {
        if (_chainRunning)
        {
            _queued = step;
            return;
        }
        _chainRunning = true;
        try
        {
            int count = 0;
            EventSetting? next = step;
            while (next != null)
            {
                _queued = null;
                if (++count > MaxStepsPerCall)
                {
                    Log.Write(RunawayText + Name);
                    EndEvent();
                    break;
                }
                if (next.IsAlive) next.RunStep();
                next = _queued;
            }
        }
        finally
        {
            _chainRunning = false;
            _queued = null;
        }
    }

    // ------------------------------------------------------------------ facing

    public IEnumerator LookPlayer()
    {
        FindPlayer();
        if (mainPlayer == null)
        {
            yield return Wait.Seconds(0.01f);
            yield break;
        }
        onLooking = true;
        yield return Wait.Seconds(1f);
        onLooking = false;
        if (mainModel != null && mainPlayer != null)
        {
            var p = mainPlayer.Position;
            mainModel.LookAt(new Vector3(p.X, mainModel.Position.Y, p.Z));
        }
    }

    public IEnumerator LookAtMe()
    {
        playerLooking = true;
        yield return Wait.Seconds(1f);
        playerLooking = false;
        if (player != null && player.IsAlive && mainModel != null)
        {
            var m = mainModel.Position;
            player.Transform.LookAt(new Vector3(m.X, player.Transform.Position.Y, m.Z));
        }
    }

    protected override void OnFrame()
    {
        if (mainModel == null || player == null || !player.IsAlive) return;
        float k = Math.Clamp(Time.UnscaledDeltaTime * 20f, 0f, 1f);
        if (lookAtPlayer && onLooking)
        {
            var p = player.Transform.Position;
            TurnTowards(mainModel, new Vector3(p.X, mainModel.Position.Y, p.Z), k);
        }
        if (lookNpc && playerLooking)
        {
            var m = mainModel.Position;
            var t = player.Transform;
            TurnTowards(t, new Vector3(m.X, t.Position.Y, m.Z), k);
        }
    }

    internal static void TurnTowards(Transform t, Vector3 point, float factor)
    {
        var d = point - t.Position;
        if (d.LengthSquared() < 1e-8f) return;
        var look = Angles.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        t.Rotation = Quaternion.Slerp(t.Rotation, look, factor);
    }
}
