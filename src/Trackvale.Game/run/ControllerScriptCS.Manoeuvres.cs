/*
 * Turns swipes and taps into jumps, dives, ducks and lane changes. SwipeMovementControl reads the
 * touches in the frame step and either acts at once (duck, strafe) or only sets a flag or the
 * one-place queue. In the physics step landingAndJumpBookkeeping turns the jump flag into an
 * upward velocity, and setCurrentJumpHeight or setCurrentDiveHeight then moves fCurrentHeight
 * until it reaches fContactPointY. The steps share the air, duck and dive flags, so their order
 * matters. Animation goes through the animator when mecanimEnabled is set, otherwise through the
 * clips of aPlayer.
 */
using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Game;

// Jumps, dives, ducks, strafes and the touch actions that request them.
public partial class ControllerScriptCS
{
    private static readonly int SlideToRunHash = Animator.StringToHash("Base.Slide -> Base.Run");
    private static readonly WaitSeconds FlashWait = new(0.1f);

    /// <summary>Airborne: jumping, falling or diving, or a jump requested for the next step.</summary>
    public bool isInAir() => bInAir || bJumpFlag || bInJump || bDiveFlag;

    /// <summary>The touch actions of one frame step: queued action, end of a duck, swipe, release, tap on the car.</summary>
    private void SwipeMovementControl()
    {
        // The queue holds one action, and a newer one replaces it. A jump waits here until the car
        // is on the ground, a duck until the current duck is over; until then the flag stays set
        // and is tested again next frame.
        if (bDirectionQueueFlag)
        {
            if (!bInAir && directionQueue == SwipeDirection.Jump)
            {
                bJumpFlag = true;
                bDirectionQueueFlag = false;
            }
            else if (directionQueue == SwipeDirection.Duck && !bInDuck)
            {
                duckPlayer();
                bDirectionQueueFlag = false;
            }
        }

        // With the animator a duck ends while the slide-to-run transition plays; with clips it
        // ends when bInDuck is still set but the slide clip has stopped, or when energy is below
        // 1, as isPlayingDuck then answers false.
        var duckEnded = mecanimEnabled
            ? aPlayerMecAnim!.GetAnimatorTransitionInfo(0).nameHash == SlideToRunHash
            : bInDuck && !isPlayingDuck();
        if (duckEnded)
        {
            hSoundManagerCS.playSound(CharacterSounds.Footsteps);
            var e = tPlayerRotation.LocalEulerAngles;
            tPlayerRotation.LocalEulerAngles = e with { Z = 0f };
            var sp = tBlobShadowPlane.LocalPosition;
            tBlobShadowPlane.LocalPosition = sp with { X = 0f };
            bInDuck = false;
            tFrontCollider.LocalScale = v3BNCDefaultScale;
            tPlayerSidesCollider.LocalScale = v3BFCDefaultScale;
            // A dive lands in a new duck, so the run animation is not started in between. The
            // return also leaves this frame's swipe, release and tap unhandled.
            if (bDiveFlag) return;
            if (mecanimEnabled)
            {
                aPlayerMecAnim!.SetBool("DuckAnim", false);
                aPlayerMecAnim.SetBool("RunAnim", true);
            }
            else aPlayer!.CrossFadeQueued("run", 0.5f, QueueMode.CompleteOthers);
        }

        var swipe = swipeLogic.getSwipeDirection();
        if (swipe != SwipeDirection.Null)
        {
            bMouseReleased = false;
            switch (swipe)
            {
                case SwipeDirection.Duck:
                    // Tested before bInAir: during a duck the swipe is queued, in the air it
                    // becomes a dive, and on the ground it ducks at once.
                    if (bInDuck) queueAction(SwipeDirection.Duck);
                    else if (bInAir) bDiveFlag = true;
                    else duckPlayer();
                    break;
                case SwipeDirection.Jump:
                    if (!bInAir) bJumpFlag = true;
                    else queueAction(SwipeDirection.Jump);
                    break;
                case SwipeDirection.Right:
                    // Lanes run from -1 to 1. From lane 0 a right swipe gives lane 1 with 0
                    // remembered, a second one is ignored, and a stumble goes back to 0.
                    if (swipeControlsEnabled && iLanePosition != 1)
                    {
                        iLastLanePosition = iLanePosition;
                        iLanePosition += 1;
                        strafePlayer(StrafeDirection.Strafe_Right);
                    }
                    break;
                case SwipeDirection.Left:
                    if (swipeControlsEnabled && iLanePosition != -1)
                    {
                        iLastLanePosition = iLanePosition;
                        iLanePosition -= 1;
                        strafePlayer(StrafeDirection.Strafe_Left);
                    }
                    break;
            }
        }

        if (Input.GetMouseButtonUp(0)) bMouseReleased = true;

        if (Input.GetMouseButtonDown(0) && Camera.Main is { } cam &&
            Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out _, float.PositiveInfinity, m_PlayerCarLayer))
        {
            // Started by name, so this string and the method's name must change together.
            StartRoutine("_waits");
            // A tap on the car counts as a jump swipe: in the air it is queued and fires after
            // landing.
            if (bInAir) queueAction(SwipeDirection.Jump);
            else bJumpFlag = true;
        }
    }

    private void queueAction(SwipeDirection action)
    {
        bDirectionQueueFlag = true;
        directionQueue = action;
    }

    /// <summary>After placement in every physics step: the landing sound, the jump animation, the start of a requested jump.</summary>
    private void landingAndJumpBookkeeping()
    {
        if (!bInAir)
        {
            // Set when a jump starts and cleared here, so the landing sound plays once rather than
            // on every grounded step.
            if (bExecuteLand)
            {
                hSoundManagerCS.playSound(CharacterSounds.JumpLand);
                bExecuteLand = false;
                JumpAnimationFirstTime = true;
            }
        }
        else if (JumpAnimationFirstTime && bInJump)
        {
            if (mecanimEnabled) aPlayerMecAnim!.SetBool("JumpAnim", true);
            else
            {
                aPlayer!.Rewind("jump");
                aPlayer.CrossFade("jump", 0.1f);
            }
            JumpAnimationFirstTime = false;
            bInDuck = false;
        }

        // Handled last, so the jump animation above starts on the next physics step, once bInAir
        // and bInJump are set.
        if (bJumpFlag)
        {
            bExecuteLand = true;
            bInJump = true;
            bInAir = true;
            bJumpFlag = false;
            if (mecanimEnabled)
            {
                aPlayerMecAnim!.SetBool("RunAnim", false);
                aPlayerMecAnim.SetBool("DuckAnim", false);
            }
            fCurrentUpwardVelocity = fJumpPush;
            fCurrentHeight = Transform.Position.Y;
            hMissionsControllerCS.incrementMissionCount(MissionTypes.Jump);
            hGlobalAchievementControllerCS.incrementAchievementCount(GlobalAchievementTypes.Jump);
        }
    }

    /// <summary>One physics step of a jump or a fall.</summary>
    public void setCurrentJumpHeight()
    {
        var dt = Time.FrameTime;
        fCurrentUpwardVelocity = MathUtil.Clamp(fCurrentUpwardVelocity - 500f * dt, -fJumpPush, fJumpPush);
        // The velocity is updated first, then the height. Dividing by 1.4 lowers the arc without
        // shortening it: a push of 140 rises for 0.28 s and, from level ground, reaches about 14
        // units instead of 19.6.
        fCurrentHeight += fCurrentUpwardVelocity * dt / 1.4f;
        if (fCurrentHeight < fContactPointY)
        {
            fCurrentHeight = fContactPointY;
            bInAir = false;
            bInJump = false;
            // No run animation when a dive is pending, since it ends in a duck, or when the energy
            // is used up.
            if (bDiveFlag || hInGameScriptCS.CurrentEnergy < 1) return;
            if (mecanimEnabled)
            {
                aPlayerMecAnim!.SetBool("JumpAnim", false);
                aPlayerMecAnim.SetBool("RunAnim", true);
            }
            else aPlayer!.CrossFade("run", 0.1f);
        }
    }

    /// <summary>One physics step of a dive (or of a pit fall); a dive lands in a duck.</summary>
    public void setCurrentDiveHeight()
    {
        var dt = Time.FrameTime;
        // Four times a jump's pull, starting from the velocity the jump had left, so a dive begun
        // while rising still climbs briefly: in steps of 0.02 s, 100 becomes 60, 20, then -20.
        fCurrentUpwardVelocity = MathUtil.Clamp(fCurrentUpwardVelocity - 2000f * dt, -fJumpPush, fJumpPush);
        if (hPitsMainControllerCS.isFallingInPit())
        {
            // A pit fall sinks at a steady 40 units a second and ignores the velocity.
            fCurrentHeight -= 40f * dt;
            if (hInGameScriptCS.isCustomMenuEnabled()) hMenuScriptCS!.hideHUDElements();
        }
        else fCurrentHeight += fCurrentUpwardVelocity * dt;

        if (fCurrentHeight <= fContactPointY)
        {
            fCurrentHeight = fContactPointY;
            bInAir = false;
            bInJump = false;
            if (mecanimEnabled) aPlayerMecAnim!.SetBool("JumpAnim", false);
            duckPlayer();
            bDiveFlag = false;
        }
    }

    /// <summary>Slides low: the duck animation, both sensors at half scale, one duck counted.</summary>
    public void duckPlayer()
    {
        bInDuck = true;
        hSoundManagerCS.stopSound(CharacterSounds.Footsteps);
        if (mecanimEnabled) aPlayerMecAnim!.SetBool("DuckAnim", true);
        else
        {
            aPlayer!["slide"].Speed = 1.4f;
            aPlayer.CrossFade("slide", 0.1f);
        }
        // Halved from the stored defaults, not the current scale, so a duck started during another
        // does not shrink the sensors further. SwipeMovementControl restores them when the duck
        // ends.
        tFrontCollider.LocalScale = v3BNCDefaultScale / 2f;
        tPlayerSidesCollider.LocalScale = v3BFCDefaultScale / 2f;
        hMissionsControllerCS.incrementMissionCount(MissionTypes.Duck);
        hGlobalAchievementControllerCS.incrementAchievementCount(GlobalAchievementTypes.Duck);
    }

    public bool isPlayingDuck()
    {
        if (hInGameScriptCS.CurrentEnergy < 1) return false;
        return mecanimEnabled ? aPlayerMecAnim!.GetBool("DuckAnim") : aPlayer!.IsPlaying("slide");
    }

    /// <summary>The lane-change animation to one side.</summary>
    public void strafePlayer(StrafeDirection strafeDirection)
    {
        var airborne = isInAir();
        if (mecanimEnabled)
        {
            aPlayerMecAnim!.SetBool(strafeDirection == StrafeDirection.Strafe_Right ? "StrafeRightAnim" : "StrafeLeftAnim", true);
            if (!airborne) bInStrafe = true;
            return;
        }
        var clip = strafeDirection == StrafeDirection.Strafe_Right ? "right" : "left";
        if (airborne)
        {
            aPlayer![clip].Speed = 2.0f;
            aPlayer.Play(clip);
        }
        else
        {
            // Stopped first so that a repeated strafe to the same side starts its clip from the
            // beginning.
            if (aPlayer!.IsPlaying(clip)) aPlayer.Stop(clip);
            aPlayer[clip].Speed = 1.75f;
            aPlayer.CrossFade(clip, 0.01f);
            bInStrafe = true;
        }
    }

    /// <summary>The strafe position reached an edge: back to the running animation.</summary>
    public void switchStrafeToSprint()
    {
        // In the air or without energy nothing changes, and bInStrafe stays as it was.
        if (hInGameScriptCS.CurrentEnergy <= 0 || isInAir()) return;
        if (mecanimEnabled) aPlayerMecAnim!.SetBool("RunAnim", true);
        else aPlayer!.CrossFade("run", 0.1f);
        bInStrafe = false;
    }

    /// <summary>Four flashes of indicator light 1 (a tap on the car).</summary>
    private IEnumerator _waits()
    {
        var race = check.instance ?? throw new MissingComponentException("the scene has no race controller");
        // Each round is 0.1 s of waiting and 0.1 s lit, about 0.8 s in all.
        for (var count = 0; count < 4; count++)
        {
            yield return FlashWait;
            IndicatorLight.Set(race.o1, true);
            yield return FlashWait;
            IndicatorLight.Set(race.o1, false);
        }
    }

    /// <summary>A stumble: a shake, the lane counter back, and the pursuer closes in (a second one while chased ends the run).</summary>
    public void processStumble()
    {
        hCameraControllerCS.fCamShakeImpulse = 1.0f;
        // Undoes the last lane change, the likely cause of the hit.
        iLanePosition = iLastLanePosition;
        // True costs 100 energy and replaces the shake of 1.0 with 1.3; false lets the run go on,
        // and only then are both sensors activated.
        if (hEnemyControllerCS.processStumble())
        {
            hInGameScriptCS.CurrentEnergy -= 100;
            hCameraControllerCS.fCamShakeImpulse = 1.3f;
        }
        else
        {
            if (!mecanimEnabled) aPlayer!.PlayQueued("run", QueueMode.CompleteOthers);
            hPlayerFrontColliderScriptCS.activateCollider();
            hPlayerSidesColliderScriptCS.activateCollider();
        }
    }
}
