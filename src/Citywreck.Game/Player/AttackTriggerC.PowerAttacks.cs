/*
 * Runs the player's right and left power attacks as timed routines. PowerAttack_1 and
 * PowerAttack_2 each start one unless play is frozen or that side is already running, and Power
 * hands out a reusable PowerSteps body told which side it serves. Its steps take away movement,
 * motor and gait and play the clip, then copy the hit object, then give control back. The flags
 * _playRight and _playLeft stay set from the first step to the last and block a second attack of
 * the same side.
 */
using System.Collections;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

public partial class AttackTriggerC
{
    // ------------------------------------------------------------------ power attacks

    public void PowerAttack_1()
    {
        if (!_playRight && !PlayControls.Frozen) StartRoutine(nameof(Wait_Power1));
    }

    public void PowerAttack_2()
    {
        if (!_playLeft && !PlayControls.Frozen) StartRoutine(nameof(Wait_Power2));
    }

    public IEnumerator Wait_Power1() => Power(right: true);

    public IEnumerator Wait_Power2() => Power(right: false);

    private PowerSteps Power(bool right)
    {
        var run = RoutineSteps.Free(_powerRuns ??= new(2), this, static a => new PowerSteps(a));
        // Needed on every run: a reused body still carries the side of its last attack, and the
        // factory receives only the owner.
        run.Right = right;
        return run;
    }

    /// <summary>A power attack: the player held, the clip, the hit object after a moment, then free again.</summary>
    private sealed class PowerSteps : RoutineSteps
    {
        private readonly AttackTriggerC _a;
        public bool Right;
        private PlayerInputControllerC? _input;
        private CharacterMotorC? _motor;
        private PlayerAnimationC? _gait;

        public PowerSteps(AttackTriggerC a) => _a = a;

        /// <summary>
        /// Drops the components so that an idle body waiting for reuse does not hold on to them.
        /// </summary>
        protected override void Ended()
        {
            _input = null;
            _motor = null;
            _gait = null;
        }

        private AnimationClip? Anim => Right ? _a._powerRightAnim : _a._powerLefttAnim;

        public override bool MoveNext()
        {
            var a = _a;
            switch (Step)
            {
                case 0:
                {
                    if (Right) a._playRight = true;
                    else a._playLeft = true;
                    // Kept in fields because the last step, two waits later, must release the same
                    // components. Each may be missing and is then skipped.
                    _input = a.OnModel<PlayerInputControllerC>();
                    _motor = a.OnModel<CharacterMotorC>();
                    _gait = a.OnModel<PlayerAnimationC>();
                    if (_input != null) _input.unableToMove = true;
                    if (_motor != null) _motor.Enabled = false;
                    if (_gait != null) _gait.Enabled = false;
                    var clips = ClipUse.Of(a.mainModel);
                    var anim = Anim;
                    if (anim != null && clips != null)
                    {
                        ClipUse.State(clips, anim).Speed = a.attackAnimationSpeed;
                        clips.PlayQueued(anim.Name, QueueMode.PlayNow);
                    }
                    Step = 1;
                    Current = Wait.Seconds(PowerSpawnDelay);
                    return true;
                }
                case 1:
                {
                    // The copy keeps its template's own hit values.
                    var template = Right ? a.power1 : a.power2;
                    if (template != null)
                    {
                        var at = (Right ? a.PointP_1 : a.PointP_2) ?? a.Transform;
                        a.World.Copy(template, at.Position, at.Rotation);
                    }
                    else a.Log.Write($"{a.Name} has no power attack prefab");
                    Step = 2;
                    // Counted from the copy, not from the clip's start, so the whole attack lasts
                    // PowerSpawnDelay plus the clip length minus PowerEndEarly. A missing clip
                    // counts as length 0.
                    Current = Wait.Seconds((Anim?.Length ?? 0f) - PowerEndEarly);
                    return true;
                }
                case 2:
                    if (_input != null) _input.unableToMove = false;
                    if (_motor != null) _motor.Enabled = true;
                    if (_gait != null) _gait.Enabled = true;
                    // Only this side's flag falls, which lets its own PowerAttack method start
                    // again.
                    if (Right) a._playRight = false;
                    else a._playLeft = false;
                    Step = 3;
                    return false;
                default:
                    return false;
            }
        }
    }
}
