/*
 * Turns a finger or the mouse pointer into a stick value. OnStart takes the picture's rectangle as
 * the rest place and derives the bounds and centre from it. OnFrame then picks the pointers,
 * latches one by its id in lastFingerId, moves the thumb or measures the pad's drag, applies the
 * dead zone and hands the result to the virtual axes. The sticks share one list, through which a
 * stick that takes a finger makes the others let go of it. Starting, disabling or destroying a
 * stick marks that list stale, and the next OnFrame that needs it gathers it again.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// An on-screen joystick: a thumb picture that follows the finger inside its ring, or (as a touch pad)
/// a zone that measures the drag from where the finger came down. Its <see cref="position"/> is the
/// stick, each axis in [−1, 1]; while a finger holds it, it also answers the "Horizontal" and
/// "Vertical" axes of the virtual-control layer, so the camera turns with it like with the keys.
/// It counts taps, survives scene loads and goes away with the player. Rectangles are pixels from
/// the bottom left of the screen.
/// </summary>
public class MobileJoyStickC : Component, IVirtualJoystick
{
    public const string ResetText = "Joystick Reset.";
    public const float PadAlphaIdle = 0.025f;
    public const float PadAlphaHeld = 0.15f;

    public SceneObject? player;
    public bool touchPad;
    public Rect touchZone;
    public Vector2 deadZone;
    public bool normalize;
    public Vector2 position;
    public int tapCount;
    /// <summary>
    /// The id of the finger that holds the stick, or -1 for none. The mouse pointer counts as
    /// finger 1.
    /// </summary>
    public int lastFingerId = -1;
    public float tapTimeWindow;
    public Vector2 fingerDownPos;
    public ScreenPicture? gui;
    public Rect defaultRect;
    public Boundary guiBoundary = new();
    public Vector2 guiTouchOffset;
    public Vector2 guiCenter;
    public Transform? joyBackground;
    public bool alignRightScreen;
    /// <summary>Answer the named movement axes while held (off for a second stick that is not for moving).</summary>
    public bool answerAxes = true;

    private sealed class Shared
    {
        public MobileJoyStickC[] joysticks = Array.Empty<MobileJoyStickC>();
        public bool enumeratedJoysticks;
        public float tapTimeDelta = 0.3f;
    }

    /// <summary>
    /// The shared values are kept in the running world's state, not in static fields, so using the
    /// static properties below with no world running throws.
    /// </summary>
    private static Shared Slot => (World.Current ?? throw new InvalidOperationException("No world is running.")).State<Shared>();

    /// <summary>Every joystick of the scene, gathered once.</summary>
    public static MobileJoyStickC[] joysticks { get => Slot.joysticks; set => Slot.joysticks = value; }
    public static bool enumeratedJoysticks { get => Slot.enumeratedJoysticks; set => Slot.enumeratedJoysticks = value; }
    /// <summary>Seconds in which taps count as one series.</summary>
    public static float tapTimeDelta { get => Slot.tapTimeDelta; set => Slot.tapTimeDelta = value; }

    Vector2 IVirtualJoystick.StickPosition => position;

    /// <summary>
    /// True from the moment this stick sets the axes until it releases them, so an idle stick does
    /// not release axes it never set.
    /// </summary>
    private bool _answering;

    protected override void OnStart()
    {
        if (player == null) player = World.FindWithTag("Player");
        gui = GetComponent<ScreenPicture>();
        int w = World.Screen.Width;
        if (gui != null && alignRightScreen)
        {
            var r = gui.PixelRect;
            // Mirrors the picture to the other side: at width 1280 a picture at X 100, 80 wide,
            // lands at 1280 - 100 - 80 = 1100. This must come before defaultRect is read below, or
            // the stick would rest on the wrong side.
            gui.PixelRect = r with { X = w - r.X - r.Width };
        }
        float z = Transform.Position.Z;
        Transform.SetParent(null);
        Transform.Position = new Vector3(0, 0, z);
        if (joyBackground != null)
        {
            joyBackground.SetParent(null);
            World.KeepAcrossLoads(joyBackground.SceneObject);
            joyBackground.Position = new Vector3(0, 0, z - 2);
            var ring = joyBackground.SceneObject.GetComponent<ScreenPicture>();
            if (ring != null && alignRightScreen)
            {
                var r = ring.PixelRect;
                ring.PixelRect = r with { X = w - r.X - r.Width };
            }
        }
        World.KeepAcrossLoads(SceneObject);
        // A new stick joins the list the next time it is gathered.
        enumeratedJoysticks = false;
        if (gui == null) return;
        defaultRect = gui.PixelRect;
        if (!touchPad)
        {
            // Half the picture's size serves both as the way from its corner to its centre and as
            // the thumb's travel. With X 100 and width 80 the offset is 40, the centre 140, and
            // the corner may move from 60 to 140. A touch pad leaves the offset at zero.
            guiTouchOffset = new Vector2(defaultRect.Width * 0.5f, defaultRect.Height * 0.5f);
            var corner = new Vector2(defaultRect.X, defaultRect.Y);
            guiCenter = corner + guiTouchOffset;
            guiBoundary.min = corner - guiTouchOffset;
            guiBoundary.max = corner + guiTouchOffset;
        }
        else if (gui.Texture != null)
        {
            // A pad with a texture takes its picture's rectangle as the zone; without one it keeps
            // the touchZone it was given.
            touchZone = defaultRect;
        }
    }

    protected override void OnDestroyed()
    {
        AnswerAxes(false);
        enumeratedJoysticks = false;
    }

    /// <summary>
    /// Returns to the rest state but leaves tapCount and tapTimeWindow alone, so that a second tap
    /// after a release can still join the series.
    /// </summary>
    public void ResetJoystick()
    {
        if (gui != null)
        {
            gui.PixelRect = defaultRect;
            if (touchPad) gui.Alpha = PadAlphaIdle;
        }
        lastFingerId = -1;
        position = Vector2.Zero;
        fingerDownPos = Vector2.Zero;
    }

    /// <summary>Lets go if this finger holds the stick.</summary>
    public void LatchedFinger(int fingerId)
    {
        if (lastFingerId == fingerId) ResetJoystick();
    }

    public bool IsFingerDown() => lastFingerId != -1;

    public void Disable()
    {
        AnswerAxes(false);
        SceneObject.SetActive(false);
        enumeratedJoysticks = false;
    }

    protected override void OnDisabled() => AnswerAxes(false);

    protected override void OnFrame()
    {
        // With no living player the stick removes itself, also when OnStart found none. The ring
        // was detached from the thumb in OnStart, so it has to be destroyed separately.
        if (player == null || !player.IsAlive)
        {
            if (joyBackground != null) Destroy(joyBackground.SceneObject);
            Destroy(SceneObject);
            return;
        }
        if (gui == null) return;

        int w = World.Screen.Width;
        float half = w / 2;
        var input = Input;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Position.X < half && t.Phase is TouchPhase.Ended or TouchPhase.Canceled) ResetJoystick();
        }
        for (int i = 0; i < touches.Count; i++)
        {
            // Returning here also skips the tap window and the axes, which stay as the last frame
            // set them.
            var t = touches[i];
            // A finger coming down on the buttons' side never moves the stick.
            if (t.Position.X > half && t.Phase == TouchPhase.Began) return;
        }

        if (!enumeratedJoysticks)
        {
            joysticks = World.FindAll<MobileJoyStickC>().ToArray();
            enumeratedJoysticks = true;
        }

        var platform = input.Platform;
        bool phone = platform is RuntimePlatform.Android or RuntimePlatform.IOS;
        bool primaryDown = input.TouchCount > 0 || input.GetMouseButton(0);
        // The pointer that came up this frame still counts once, so its release is seen here.
        bool primaryUp = !primaryDown && input.GetMouseButtonUp(0);
        // iOS goes through each touch; other platforms handle one pointer at most, and the release
        // frame counts as one so that the loop below can see it.
        int count = platform == RuntimePlatform.IOS ? input.TouchCount : (primaryDown || primaryUp ? 1 : 0);

        // The window starts with the first tap of a series and later taps do not extend it. With
        // 0.3 seconds, taps at 0 and 0.2 count as two, and one at 0.4 starts again at one.
        if (tapTimeWindow > 0) tapTimeWindow -= Time.DeltaTime;
        else tapCount = 0;

        if (count == 0)
        {
            ResetJoystick();
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                Vector2 p;
                int finger;
                Touch touch = default;
                bool fromTouch = phone && i < input.TouchCount;
                if (fromTouch)
                {
                    touch = input.GetTouch(i);
                    p = touch.Position;
                    finger = touch.FingerId;
                }
                else
                {
                    p = input.PointerPositionBottomLeft;
                    finger = 1;
                }
                // Where the thumb's corner must go for its centre to lie under the finger.
                var target = p - guiTouchOffset;

                // The hit matters only for taking hold; a finger that already holds the stick may
                // drag outside the picture or zone.
                bool hit = touchPad ? touchZone.Contains(p) : gui.HitTest(p);
                if (hit && lastFingerId != finger)
                {
                    if (touchPad)
                    {
                        gui.Alpha = PadAlphaHeld;
                        fingerDownPos = p;
                    }
                    lastFingerId = finger;
                    if (tapTimeWindow > 0) tapCount++;
                    else
                    {
                        tapCount = 1;
                        tapTimeWindow = tapTimeDelta;
                    }
                    var all = joysticks;
                    // One finger holds one stick: the others reset if they had this id. The list
                    // may still contain destroyed sticks, hence the IsAlive check.
                    for (int j = 0; j < all.Length; j++)
                        if (all[j] != this && all[j].IsAlive) all[j].LatchedFinger(finger);
                }

                if (lastFingerId == finger)
                {
                    if (platform == RuntimePlatform.IOS && fromTouch) tapCount = Math.Max(tapCount, touch.TapCount);
                    if (touchPad)
                    {
                        // Half the zone's size is full deflection: in a zone 200 wide, a drag of
                        // 50 pixels to the right gives 0.5, and 100 or more gives 1.
                        position = new Vector2(
                            Math.Clamp((p.X - fingerDownPos.X) / (touchZone.Width * 0.5f), -1f, 1f),
                            Math.Clamp((p.Y - fingerDownPos.Y) / (touchZone.Height * 0.5f), -1f, 1f));
                    }
                    else
                    {
                        var r = gui.PixelRect;
                        gui.PixelRect = r with
                        {
                            X = Math.Clamp(target.X, guiBoundary.min.X, guiBoundary.max.X),
                            Y = Math.Clamp(target.Y, guiBoundary.min.Y, guiBoundary.max.Y),
                        };
                    }
                    bool released = platform == RuntimePlatform.IOS
                        ? fromTouch && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled
                        : primaryUp;
                    if (released)
                    {
                        // The thumb is back at defaultRect after this, so the calculation below
                        // yields zero in the same frame.
                        ResetJoystick();
                        Log.Write(ResetText);
                    }
                }
            }
        }

        if (!touchPad && guiTouchOffset.X != 0 && guiTouchOffset.Y != 0)
        {
            var r = gui.PixelRect;
            // The thumb's distance from its rest centre, divided by its travel. In the example
            // from OnStart, a corner at 140 gives (140 + 40 - 140) / 40 = 1. The check above keeps
            // a picture without width or height from dividing by zero.
            position = new Vector2(
                (r.X + guiTouchOffset.X - guiCenter.X) / guiTouchOffset.X,
                (r.Y + guiTouchOffset.Y - guiCenter.Y) / guiTouchOffset.Y);
        }

        // The dead zone comes before the axes are answered, so they receive the filtered value.
        position = new Vector2(DeadZone(position.X, deadZone.X), DeadZone(position.Y, deadZone.Y));
        AnswerAxes(IsFingerDown());
    }

    /// <summary>
    /// Values below the dead zone become 0. With normalize the rest is stretched to start from 0 at
    /// the edge: for a dead zone of 0.2, 0.6 becomes 0.4 / 0.8 = 0.5, while without it 0.6 stays
    /// 0.6 and the value jumps at the edge. A dead zone of 1 or more is not stretched, as the
    /// divisor would be zero or negative.
    /// </summary>
    private float DeadZone(float v, float dead)
    {
        float a = MathF.Abs(v);
        if (a < dead) return 0f;
        if (normalize && dead < 1f) return MathF.Sign(v) * (a - dead) / (1f - dead);
        return v;
    }

    /// <summary>While a finger holds the stick it answers the movement axes; otherwise the devices do.</summary>
    private void AnswerAxes(bool on)
    {
        // With answerAxes off the stick leaves the axes alone and only its position can be read.
        if (!answerAxes || SceneObject.World == null) return;
        var v = World.Input.Virtual;
        if (on)
        {
            v.SetAxis("Horizontal", position.X);
            v.SetAxis("Vertical", position.Y);
            _answering = true;
        }
        else if (_answering)
        {
            v.ReleaseAxis("Horizontal");
            v.ReleaseAxis("Vertical");
            _answering = false;
        }
    }
}
