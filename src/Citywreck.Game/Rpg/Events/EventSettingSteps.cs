/*
 * Carries out a single step of an event chain by acting on the scene, the player, the camera or
 * shared game state. The step's type decides how its general-purpose fields are read, so boolVar
 * or floatVar means something different in nearly every case. A case that breaks falls through to
 * the NextEvent call after the switch, while a case that returns has taken charge of what follows.
 * Slow steps come back through FinishDialogue, the wait routine or the MovingLookingEvent that
 * arrives. Helpers that lack a target or widget mostly log it and let the chain continue.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Rpg.Events;

// What each kind of step does. Most finish at once and hand over; Dialogue, Wait and a
// MoveObjectTowards with sendBack hand over later; the jumps and BreakEvent do not go on.
public partial class EventSetting
{
    /// <summary>
    /// A new case must choose between break and return with care. Returning without arranging a
    /// handover leaves the chain standing, and breaking after starting something that calls
    /// NextEvent later would advance it twice. A type with no case does nothing and moves on.
    /// </summary>
    internal void RunStep()
    {
        switch (type)
        {
            case ParametersType.Dialogue: StartDialogue(); return;
            case ParametersType.Wait: StartRoutine(WaitStep()); return;
            case ParametersType.ActivateOtherEvent:
                if (objectVar == null) { Log.Write(NoTargetText); NextEvent(); return; }
                var other = objectVar.SceneObject.GetComponent<EventActivator>();
                if (other == null) { Log.Write($"{objectVar.SceneObject.Name} has no EventActivator"); NextEvent(); return; }
                // Once the other activator is started this chain takes no further step here; only
                // the two failure paths above call NextEvent.
                other.ActivateEvent();
                return;
            case ParametersType.SpawnPrefabAtObject: SpawnPrefab(); break;
            case ParametersType.GoToEvent: GoToEvent(intVar); return;
            // The flag is global, so the activator is also told what this step set; with no
            // activator only the flag changes.
            case ParametersType.FreezeAll: GlobalConditionC.freezeAll = boolVar; Activator()?.StepFroze(boolVar); break;
            case ParametersType.MoveObjectTowards: if (MoveTowards()) return; break;
            case ParametersType.EnableObject: SetTarget()?.SceneObject.SetActive(true); break;
            case ParametersType.DisableObject: SetTarget()?.SceneObject.SetActive(false); break;
            case ParametersType.DeleteObject:
                {
                    var t = SetTarget();
                    if (t == null) break;
                    Destroy(t.SceneObject);
                    // Deleting the event's own object ends the event rather than running on in a dying object.
                    if (SceneObject == t.SceneObject || Transform.IsChildOf(t))
                    {
                        Activator()?.EndEvent();
                        return;
                    }
                    break;
                }
            case ParametersType.PlayLegacyAnimation: PlayClip(); break;
            case ParametersType.PlayKinegraphAnimation: PlayState(); break;
            case ParametersType.ControlBoolean: if (VariableIndexOk(intVar)) globalBoolean[intVar] = boolVar; break;
            // The slot's old value is the first operand and intVar2 the second, and the result
            // replaces the old value. A refused index writes nothing, yet the chain still goes on.
            case ParametersType.ControlVariable: if (VariableIndexOk(intVar)) globalInt[intVar] = Combine(globalInt[intVar], intVar2, math); break;
            case ParametersType.ConditionCheck: ConditionJump(); return;
            case ParametersType.PlayBGM: Sound(oneShot: false); break;
            case ParametersType.PlayOneShotAudio: Sound(oneShot: true); break;
            case ParametersType.ChangeScene: ChangeScene(); break;
            // This position is relative to the target's parent, unlike SetObjectAtObjectPosition,
            // which copies world position and rotation.
            case ParametersType.SetObjectLocation: { var t = SetTarget(); if (t != null) t.LocalPosition = vector3Var; break; }
            case ParametersType.SetObjectRotation:
                {
                    // The angles are copied into the step's own field, so they stay there for a
                    // later run in which target2 is null.
                    if (target2 != null) vector3Var = target2.EulerAngles;
                    var t = SetTarget();
                    if (t != null) t.EulerAngles = vector3Var;
                    break;
                }
            case ParametersType.SetObjectAtObjectPosition:
                {
                    var t = SetTarget();
                    if (t == null) break;
                    if (target2 == null) { Log.Write(NoTargetText); break; }
                    t.Position = target2.Position;
                    t.Rotation = target2.Rotation;
                    break;
                }
            case ParametersType.LookAtTarget: LookAtTarget(); break;
            case ParametersType.StopMovingAndLooking:
                {
                    var mover = SetTarget()?.SceneObject.GetComponent<MovingLookingEvent>();
                    if (mover == null) break;
                    // Only the flags are cleared and the component stays for reuse. Arrive is
                    // reached only while onMoving is set, so a chain waiting for this walk gets no
                    // handover from it until it moves again.
                    if (boolVar) mover.onMoving = false;
                    if (boolVar2) mover.onLooking = false;
                    break;
                }
            case ParametersType.SetParent:
                // A player that is found replaces target2 for good; when none is found, the
                // target2 already set is used.
                if (boolVar && FlagPlayer() is { } p) target2 = p.Transform;
                if (target != null && target2 != null) target.SetParent(target2);
                break;
            case ParametersType.Unparent: target?.SetParent(null); break;
            case ParametersType.AmbientEditor:
                {
                    var light = SceneLighting.Of(World);
                    light.FogColor = colorVar;
                    light.FogDensity = floatVar;
                    // The sky colour needs both a material and a main camera, whereas the fog
                    // values above are applied regardless.
                    if (matVar != null && Camera.MainOf(World) is { } cam) cam.SkyTopColor = matVar.Color;
                    break;
                }
            case ParametersType.LightEditor:
                if (lightVar == null) { Log.Write(NoLightText); break; }
                lightVar.LightColor = colorVar;
                lightVar.LightIntensity = lightIntesity;
                break;
            case ParametersType.FadeImage: Fade(); break;
            case ParametersType.MoveImage: MovePicture(); break;
            case ParametersType.ScreenShake:
                {
                    var cam = World.FindWithTag("MainCamera");
                    var orbit = cam?.GetComponent<ARPGcameraC>();
                    // The orbit camera takes both numbers; any other camera gets a message that
                    // carries floatVar2 alone.
                    if (orbit != null) orbit.Shake(floatVar, floatVar2);
                    else cam?.SendMessage("Shake", floatVar2);
                    break;
                }
            case ParametersType.BreakEvent: Activator()?.EndEvent(); return;
            case ParametersType.SetCameraTarget: CameraTarget(); break;
            case ParametersType.LockCamera: GlobalConditionC.freezeCam = boolVar; Activator()?.StepLockedCam(boolVar); break;
            case ParametersType.AddCash: Rewards.AddCash(FlagPlayer(), intVar); break;
            case ParametersType.AddSkillPoint: { var s = FlagPlayer()?.GetComponent<StatusC>(); if (s != null) s.skillPoint += intVar; break; }
            case ParametersType.AddStatusPoint: { var s = FlagPlayer()?.GetComponent<StatusC>(); if (s != null) s.statusPoint += intVar; break; }
            case ParametersType.AddItem: Rewards.AddItem(FlagPlayer(), intVar, intVar2); break;
            case ParametersType.AddEquipment: Rewards.AddEquipment(FlagPlayer(), intVar); break;
            case ParametersType.SetTimeScale:
                // Zero is accepted. A negative or NaN value is logged and leaves the current time
                // scale as it was.
                if (floatVar3 >= 0f && !float.IsNaN(floatVar3)) Time.TimeScale = floatVar3;
                else Log.Write($"Time scale {floatVar3} is below 0 on {Name}");
                break;
            case ParametersType.AddQuest: FlagPlayer()?.GetComponent<IQuestTaker>()?.AddQuest(intVar); break;
            case ParametersType.SendMessage:
                (target != null ? target.SceneObject : SceneObject).SendMessage(msgString);
                break;
        }
        NextEvent();
    }

    // ------------------------------------------------------------------ dialogue

    private void StartDialogue()
    {
        // On success this returns without calling NextEvent, so the chain rests on this page until
        // FinishDialogue runs.
        if (showText == null)
        {
            // Without its text widget the page cannot show; go on rather than leave the event stuck.
            Log.Write(NoTextSourceText);
            NextEvent();
            return;
        }
        showText.SceneObject.SetActive(true);
        if (imageVar != null) { imageVar.Color = colorVar; imageVar.SceneObject.SetActive(true); }
        if (imageVar2 != null) { imageVar2.Color = colorVar3; imageVar2.SceneObject.SetActive(true); }
        textBoxVar?.SceneObject.SetActive(true);
        if (nameText != null) { nameText.Text = stringVar; nameText.SceneObject.SetActive(true); }

        // The typer is reused if the widget already has one. The old text is cleared and the
        // source set before StartAnimate, so the new page starts empty and the typer already knows
        // its step.
        var typer = showText.GetComponent<AnimateText>() ?? showText.SceneObject.AddComponent<AnimateText>();
        showText.Text = "";
        typer.Enabled = true;
        typer.source = Current();
        typer.StartAnimate(message);
    }

    /// <summary>Closes the dialogue widgets and goes on (called when the page is closed).</summary>
    public void FinishDialogue()
    {
        // The widgets are hidden before NextEvent because the next step may be another dialogue
        // using the same ones; hiding them afterwards could close the page just opened.
        imageVar?.SceneObject.SetActive(false);
        imageVar2?.SceneObject.SetActive(false);
        textBoxVar?.SceneObject.SetActive(false);
        showText?.SceneObject.SetActive(false);
        nameText?.SceneObject.SetActive(false);
        NextEvent();
    }

    /// <summary>
    /// Runs as a routine, so RunStep returns at once and the chain moves on only when floatVar
    /// seconds have passed.
    /// </summary>
    private IEnumerator WaitStep()
    {
        yield return Wait.Seconds(floatVar);
        NextEvent();
    }

    // ------------------------------------------------------------------ objects

    private void SpawnPrefab()
    {
        // Every early return here leaves only this helper. RunStep still calls NextEvent, so a
        // failed spawn does not hold up the chain.
        if (objectVar == null) { Log.Write(NoPrefabText); return; }
        Vector3 at; Quaternion rot;
        if (targetIsPlayer)
        {
            var p = EventPlayer();
            if (p == null) { Log.Write(NoPlayerText); return; }
            at = p.Transform.Position; rot = p.Transform.Rotation;
        }
        else
        {
            if (target == null) { Log.Write(NoSpawnAtText); return; }
            at = target.Position; rot = target.Rotation;
        }
        var copy = World.Copy(objectVar.SceneObject, at, rot);
        // The message goes to the new copy, not to the prefab or the event's own object, and is
        // skipped when the name is empty.
        if (!string.IsNullOrEmpty(msgString)) copy.SendMessage(msgString);
    }

    /// <summary>Sets the target walking; true when the chain waits for the arrival.</summary>
    private bool MoveTowards()
    {
        var t = SetTarget();
        // With boolVar5 set, the tagged player replaces any target2 already given. If there is no
        // player, target2 becomes null and the step is logged and passed over.
        if (boolVar5) target2 = World.FindWithTag("Player")?.Transform;
        if (t == null || target2 == null) { Log.Write(NoDestinationText); return false; }
        var mover = t.SceneObject.GetComponent<MovingLookingEvent>() ?? t.SceneObject.AddComponent<MovingLookingEvent>();
        mover.destinationObject = target2;
        mover.moveSpeed = floatVar;
        mover.useCharacterController = boolVar;
        mover.reachDistance = floatVar2;
        mover.sendMsgWhenReact = msgString;
        mover.stopWhenReach = stopMoving;
        mover.onMoving = true;
        // When boolVar2 is false the look settings are left alone, so a turn started by an earlier
        // step keeps running during the walk.
        if (boolVar2)
        {
            mover.lookAtObject = target2;
            mover.lockYAngle = boolVar3;
            mover.onLooking = true;
        }
        // Without sendBack the object walks on in the background while the chain continues at
        // once.
        if (!sendBack) return false;
        mover.source = Current();
        // A reused mover still has this set from its last report, and without the reset it would
        // arrive and leave the chain waiting.
        mover.stopSending = false;
        return true;
    }

    /// <summary>
    /// A character is animated through its mainModel, anything else through the object itself. The
    /// fallback means the result is not null, which the callers' null-forgiving marks rely on.
    /// </summary>
    private SceneObject? AnimatedModel(Transform t)
    {
        var status = t.SceneObject.GetComponent<StatusC>();
        return status?.mainModel ?? t.SceneObject;
    }

    private void PlayClip()
    {
        var t = SetTarget();
        if (t == null) return;
        var clips = AnimatedModel(t)!.GetComponentInChildren<ClipPlayer>(includeInactive: true);
        if (clips == null) { Log.Write(NoAnimationText); return; }
        // Stopping needs the clip too, because it is stopped by name, so a step without a clip
        // does nothing in either mode.
        if (animClip == null) return;
        if (boolVar) { clips.Stop(animClip.Name); return; }
        ClipUse.PlayNowOnLayer(clips, animClip, intVar);
    }

    private void PlayState()
    {
        var t = SetTarget();
        if (t == null) return;
        var animator = AnimatedModel(t)!.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator == null) { Log.Write(NoAnimatorText); return; }
        // The trigger is named by stringVar and needs no clip; otherwise the clip's name is used
        // as the name of the state to play.
        if (boolVar) animator.SetTrigger(stringVar);
        else if (animClip != null) animator.Play(animClip.Name);
    }

    private void Sound(bool oneShot)
    {
        if (target == null) { Log.Write(NoAudioText); return; }
        var source = target.SceneObject.GetComponent<AudioSource>() ?? target.SceneObject.AddComponent<AudioSource>();
        // Returning here leaves the source's Clip and Loop as they were, so a one-shot does not
        // replace the music settings on the same source.
        if (oneShot) { source.PlayOneShot(audiClip); return; }
        if (boolVar) { source.Stop(); return; }
        source.Clip = audiClip;
        source.Loop = boolVar2;
        source.Play();
    }

    private void ChangeScene()
    {
        // A missing player is logged but does not prevent the scene change. The spawn point name
        // is stored before loading, and mounts are told to destroy themselves while the old scene
        // can still be searched for them.
        var p = EventPlayer();
        if (p == null) Log.Write(NoPlayerText);
        else if (boolVar && p.GetComponent<StatusC>() is { } status) status.spawnPointName = stringVar2;
        foreach (var mount in World.FindAllWithTag("Mount")) mount.SendMessage("DestroySelf");
        World.LoadScene(stringVar);
    }

    private void LookAtTarget()
    {
        var t = SetTarget();
        if (t == null) { Log.Write(NoLookAtText); return; }
        if (boolVar3)
        {
            var p = EventPlayer();
            if (p == null) { Log.Write(NoPlayerText); return; }
            target2 = p.Transform;
        }
        if (target2 == null) { Log.Write(NoLookAtText); return; }
        var mover = t.SceneObject.GetComponent<MovingLookingEvent>();
        // An immediate turn must switch off a running gradual one, or the mover would pull the
        // object back towards its old look target on the next physics step.
        if (!boolVar)
        {
            if (mover != null) mover.onLooking = false;
            var at = target2.Position;
            // Aiming at the object's own height keeps it from tilting: with the object at height 1
            // and the target at 3, it looks at a point at height 1.
            if (boolVar2) at.Y = t.Position.Y;
            t.LookAt(at);
            return;
        }
        mover ??= t.SceneObject.AddComponent<MovingLookingEvent>();
        mover.lookAtObject = target2;
        mover.lockYAngle = boolVar2;
        mover.lookSpeed = floatVar;
        mover.onLooking = true;
    }

    // ------------------------------------------------------------------ pictures and camera

    private void Fade()
    {
        // The colours and speed are set before fading is switched on, and the chain does not wait
        // for the fade to end.
        if (imageVar == null) { Log.Write(NoImageText); return; }
        var fade = imageVar.GetComponent<FadeImage>() ?? imageVar.SceneObject.AddComponent<FadeImage>();
        fade.SetFirstColor(colorVar);
        fade.startColor = colorVar;
        fade.endColor = colorVar2;
        fade.lerpSpeed = floatVar3;
        fade.fading = true;
    }

    private void MovePicture()
    {
        if (imageVar == null) { Log.Write(NoImageSourceText); return; }
        imageVar.SceneObject.SetActive(true);
        var move = imageVar.GetComponent<MoveImage>() ?? imageVar.SceneObject.AddComponent<MoveImage>();
        if (boolVar4)
        {
            move.destinationPosition = vector3Var;
            move.speed = floatVar4;
        }
        // Assigned in both cases, so a step with boolVar4 false also stops a movement begun
        // earlier. Scaling works the same way through boolVar2, independently of movement.
        move.onMoving = boolVar4;
        if (boolVar2)
        {
            move.size = vector2Var;
            move.scalingSpeed = floatVar5;
        }
        move.onScaling = boolVar2;
    }

    private void CameraTarget()
    {
        var t = SetTarget();
        // Set before the target check, so the camera is frozen or released even when no target is
        // found.
        GlobalConditionC.freezeCam = boolVar2;
        if (t == null) return;
        var cam = World.FindWithTag("MainCamera");
        if (cam == null) return;
        var orbit = cam.GetComponent<ARPGcameraC>();
        if (orbit != null) orbit.SetNewTarget(t);
        else cam.SendMessage("SetNewTarget", t);
        // Places the camera exactly on the target in position and rotation, in addition to handing
        // it the new target.
        if (boolVar3)
        {
            cam.Transform.Position = t.Position;
            cam.Transform.Rotation = t.Rotation;
        }
    }

    private void ConditionJump()
    {
        var ea = Activator();
        bool pass;
        // With boolVar set, the condition is the global flag at intVar, and a refused index counts
        // as failed. Otherwise CheckCondition decides.
        if (!boolVar) pass = CheckCondition();
        else pass = VariableIndexOk(intVar) && globalBoolean[intVar];
        var msg = pass ? msgString : msgString2;
        // With intVar3 = 4 and intVar4 = 7, a pass jumps to step 4 and a failure to step 7.
        int step = pass ? intVar3 : intVar4;
        if (!string.IsNullOrEmpty(msg)) SendMessage(msg);
        // The message has been sent by now, but without an activator there is nothing to jump in,
        // and the chain does not go on.
        if (ea == null) return;
        // The activator's step number is updated before the jump so that it agrees with the step
        // about to run.
        ea.runEvent = step;
        RunAt(ea, step);
    }
}
