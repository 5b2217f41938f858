using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// Records that the car has fallen into a pit and drains the run's energy while it falls, so the car's
/// death scene ends the run. A fall, once started, lasts for the rest of the scene.
/// </summary>
public sealed class PitsMainControllerCS : Behaviour
{
    public SceneObject? tPlayer;
    /// <summary>The car is falling into a pit.</summary>
    public bool bPitFallingStart;
    /// <summary>Setting; nothing reads it.</summary>
    public float fCurrentEnergyDepletionSpeed = 10f;

    public InGameScriptCS? hInGameScriptCS;
    public ControllerScriptCS? hControllerScriptCS;

    protected override void OnStart()
    {
        tPlayer = SceneObject.Find("Player");
        hInGameScriptCS = GetBehaviour<InGameScriptCS>();
        hControllerScriptCS = GetBehaviour<ControllerScriptCS>();
    }

    /// <summary>Starts a pit fall: the car keeps its forward speed while it drops.</summary>
    public void setPitValues()
    {
        bPitFallingStart = true;
        hControllerScriptCS!.setPitFallLerpValue(Time.GameTime);
        hControllerScriptCS.setPitFallForwardSpeed(hControllerScriptCS.getCurrentForwardSpeed());
        Log.Info("Fell in a Pit");
        if (GetBehaviour<PatchesRandomizerCS>() is { } ring && hInGameScriptCS != null)
        {
            var slot = ring.m_CurrentPatchIndex;
            var patch = slot >= 0 && slot < ring.m_PatchesPrefabs.Length ? ring.m_PatchesPrefabs[slot].m_PatchInstance?.Name : null;
            hInGameScriptCS.NotePit(patch ?? "none", slot);
        }
    }

    public bool isFallingInPit() => bPitFallingStart;

    protected override void OnFrameStep()
    {
        if (hInGameScriptCS == null || hInGameScriptCS.isGamePaused() || !bPitFallingStart) return;
        hInGameScriptCS.decrementEnergy(EnergyDrain(hInGameScriptCS.getCurrentEnergy(), Time.FrameTime));
    }

    /// <summary>
    /// Energy lost in one frame of a fall: a tenth of what is left for every hundredth of a second, and at
    /// least 1, so the energy always reaches 0 within about a second of falling (a full tank of 100 in
    /// roughly half a second at 60 frames per second).
    /// </summary>
    public static int EnergyDrain(int energy, float frameTime)
    {
        if (energy <= 0 || frameTime <= 0f) return 0;
        var amount = (int)(energy / 10 * 100f * frameTime);
        return amount < 1 ? 1 : amount;
    }
}
