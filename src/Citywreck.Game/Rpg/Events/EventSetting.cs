using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Rpg.Events;

/// <summary>
/// One step of a scripted event. The steps on an object run in their order on it; each does one thing
/// by its <see cref="type"/> and hands over to the next, at once or when its work is done.
/// </summary>
public partial class EventSetting : Component
{
    public enum ParametersType
    {
        Dialogue = 0, Wait = 1, ActivateOtherEvent = 2, SpawnPrefabAtObject = 3, GoToEvent = 4, FreezeAll = 5,
        MoveObjectTowards = 6, EnableObject = 7, DisableObject = 8, DeleteObject = 9, PlayLegacyAnimation = 10,
        PlayKinegraphAnimation = 11, ControlBoolean = 12, ControlVariable = 13, ConditionCheck = 14, PlayBGM = 15,
        PlayOneShotAudio = 16, ChangeScene = 17, SetObjectLocation = 18, SetObjectRotation = 19,
        SetObjectAtObjectPosition = 20, LookAtTarget = 21, StopMovingAndLooking = 22, SetParent = 23, Unparent = 24,
        AmbientEditor = 25, LightEditor = 26, FadeImage = 27, MoveImage = 28, ScreenShake = 29, BreakEvent = 30,
        SetCameraTarget = 31, LockCamera = 32, AddCash = 33, AddSkillPoint = 34, AddStatusPoint = 35, AddItem = 36,
        AddEquipment = 37, SetTimeScale = 38, AddQuest = 39, SendMessage = 40,
    }

    public enum IntValueSet { Equal = 0, Plus = 1, Minus = 2, Multiply = 3, Divide = 4 }
    public enum ConditionChecker { GreaterOrEqual = 0, Greater = 1, Equal = 2, LessOrEqual = 3, Less = 4, NotEqual = 5 }
    public enum CondiCheckForm { Variable = 0, Boolean = 1 }

    public const int VariableCount = 300;

    public const string NoPlayerText = "No Player in the scene";
    public const string NoTargetText = "You didn't assign Target yet";
    public const string NoDestinationText = "You didn't assign Destination Object at Target yet";
    public const string NoLookAtText = "You didn't assign Look At Object at Target yet";
    public const string NoAnimationText = "Target not have Animation Component";
    public const string NoAnimatorText = "Target not have Animator Component";
    public const string NoAudioText = "No Audio Source";
    public const string NoImageText = "You didn't assign Image";
    public const string NoImageSourceText = "You didn't assign Image source yet";
    public const string NoPrefabText = "You didn't assign Prefab yet";
    public const string NoSpawnAtText = "You didn't assign Spawn at Target yet";
    public const string NoLightText = "No Light Source";
    public const string NoTextSourceText = "You didn't Text source yet";

    public ParametersType type = ParametersType.Dialogue;
    public string message = "";
    public Transform? target;
    public Transform? target2;
    public bool targetIsPlayer;
    public float floatVar = 2f;
    public float floatVar2;
    public float floatVar3 = 1f;
    public float floatVar4 = 50f;
    public float floatVar5 = 50f;
    public Vector3 vector3Var;
    public Vector3 vector3Var2;
    public Vector2 vector2Var = new(100, 100);
    public Transform? objectVar;
    public string msgString = "";
    public string msgString2 = "";
    public int intVar;
    public int intVar2;
    public int intVar3;
    public int intVar4;
    public bool boolVar;
    public bool boolVar2;
    public bool boolVar3;
    public bool boolVar4 = true;
    public bool boolVar5;
    public bool sendBack;
    public bool stopMoving;
    public AnimationClip? animClip;
    public AudioClip? audiClip;
    public string stringVar = "";
    public string stringVar2 = "";
    public Color colorVar = Color.White;
    public Color colorVar2 = Color.Black;
    public Color colorVar3 = Color.White;
    public Material? matVar;
    /// <summary>The scene's light (the one directional light and its ambient).</summary>
    public SceneLighting? lightVar;
    public float lightIntesity = 0.5f;
    public ImageWidget? imageVar;
    public ImageWidget? imageVar2;
    public ImageWidget? textBoxVar;
    public TextWidget? showText;
    public TextWidget? nameText;
    public Texture? spriteVar;
    public IntValueSet math = IntValueSet.Equal;
    public ConditionChecker condi = ConditionChecker.GreaterOrEqual;
    public CondiCheckForm condiForm = CondiCheckForm.Variable;
    public string note = "";
    public string noteId = "";

    // ------------------------------------------------------------------ shared slots

    private sealed class Shared
    {
        public SceneObject? mainPlayer;
    }

    private static Shared Slot => (World.Current ?? throw new InvalidOperationException("No world is running.")).State<Shared>();

    /// <summary>The player as the scene-change, look-at and spawn steps find it.</summary>
    public static SceneObject? mainPlayer { get => Slot.mainPlayer; set => Slot.mainPlayer = value; }
    /// <summary>The 300 integer event variables; they live for the whole run, across scene loads.</summary>
    public static int[] globalInt { get => StoryFlags.Ints; set => StoryFlags.Ints = value; }
    /// <summary>The 300 boolean event variables.</summary>
    public static bool[] globalBoolean { get => StoryFlags.Bools; set => StoryFlags.Bools = value; }

    // ------------------------------------------------------------------ the chain

    private EventActivator? Activator() => GetComponent<EventActivator>();

    /// <summary>Runs this step (through the event's chain, so hand-overs never nest).</summary>
    public void Activate()
    {
        var ea = Activator();
        if (ea != null) ea.Run(this);
        else RunStep();
    }

    public void NextEvent()
    {
        var ea = Activator();
        if (ea == null)
        {
            Log.Write($"{Name} has event steps but no EventActivator");
            return;
        }
        var steps = ea.Steps();
        if (ea.runEvent >= steps.Count - 1)
        {
            ea.EndEvent();
            return;
        }
        ea.runEvent += 1;
        ea.Run(steps[ea.runEvent]);
    }

    public void GoToEvent(int id)
    {
        var ea = Activator();
        if (ea == null) return;
        ea.runEvent = id;
        RunAt(ea, id);
    }

    private void RunAt(EventActivator ea, int id)
    {
        var steps = ea.Steps();
        if (id < 0 || id >= steps.Count)
        {
            Log.Write($"{Name} has no event step {id}");
            ea.EndEvent();
            return;
        }
        ea.Run(steps[id]);
    }

    /// <summary>The step now running on this object (the one a waiting step hands back to).</summary>
    private EventSetting? Current()
    {
        var ea = Activator();
        if (ea == null) return this;
        var steps = ea.Steps();
        return ea.runEvent >= 0 && ea.runEvent < steps.Count ? steps[ea.runEvent] : this;
    }

    /// <summary>The step's target: the player with <see cref="targetIsPlayer"/>, else <see cref="target"/>.</summary>
    public Transform? SetTarget()
    {
        if (targetIsPlayer)
        {
            if (GlobalConditionC.mainPlayer == null || !GlobalConditionC.mainPlayer.IsAlive)
                GlobalConditionC.mainPlayer = World.FindWithTag("Player");
            if (GlobalConditionC.mainPlayer == null)
            {
                Log.Write(NoPlayerText);
                return null;
            }
            return GlobalConditionC.mainPlayer.Transform;
        }
        if (target == null || !target.SceneObject.IsAlive)
        {
            Log.Write(NoTargetText);
            return null;
        }
        return target;
    }

    /// <summary>The player kept in <see cref="mainPlayer"/>, looked up by tag when empty.</summary>
    private SceneObject? EventPlayer()
    {
        if (mainPlayer == null || !mainPlayer.IsAlive) mainPlayer = World.FindWithTag("Player");
        return mainPlayer;
    }

    /// <summary>The player in the world flag, without a lookup (the reward steps).</summary>
    private static SceneObject? FlagPlayer()
    {
        var p = GlobalConditionC.mainPlayer;
        return p != null && p.IsAlive ? p : null;
    }

    private bool VariableIndexOk(int index)
    {
        if (index >= 0 && index < VariableCount) return true;
        Log.Write($"Event variable {index} is outside 0 to {VariableCount - 1} on {Name}");
        return false;
    }

    // ------------------------------------------------------------------ variables

    /// <summary>The comparison of a <see cref="ParametersType.ConditionCheck"/> step.</summary>
    public bool CheckCondition()
    {
        if (!VariableIndexOk(intVar)) return false;
        int v = globalInt[intVar];
        return condi switch
        {
            ConditionChecker.GreaterOrEqual => v >= intVar2,
            ConditionChecker.Greater => v > intVar2,
            ConditionChecker.Equal => v == intVar2,
            ConditionChecker.LessOrEqual => v <= intVar2,
            ConditionChecker.Less => v < intVar2,
            ConditionChecker.NotEqual => v != intVar2,
            _ => false,
        };
    }

    /// <summary>Combines a value with an operand; integer division truncates, a divisor of 0 gives 0, overflow wraps.</summary>
    public static int Combine(int value, int operand, IntValueSet op) => op switch
    {
        IntValueSet.Equal => operand,
        IntValueSet.Plus => unchecked(value + operand),
        IntValueSet.Minus => unchecked(value - operand),
        IntValueSet.Multiply => unchecked(value * operand),
        IntValueSet.Divide => operand == 0 ? 0 : operand == -1 ? unchecked(-value) : value / operand,
        _ => value,
    };
}

/// <summary>The player's quest log as a scripted event sees it: a step can hand out a quest.</summary>
public interface IQuestTaker
{
    /// <summary>True when all slots are taken and the quest was not added.</summary>
    bool AddQuest(int id);
}
