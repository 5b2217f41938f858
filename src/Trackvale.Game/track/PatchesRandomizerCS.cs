using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The endless road: one instance of every patch template laid end to end along +x in list order,
/// recycled as a ring. When the car crosses into the next patch, the patch it left jumps to the far
/// end of the road and is refilled with elements. Also answers which patch lies under a world x,
/// where a patch starts and ends, and the road's half width.
/// </summary>
public sealed class PatchesRandomizerCS : Behaviour
{
    /// <summary>Seconds between two progressive patch loads.</summary>
    private const float PatchLoadInterval = 0.25f;
    private const float RoadHalfWidth = 16f;

    /// <summary>The ordered slot list.</summary>
    public PatchEntry[] m_PatchesPrefabs = [];

    public SceneObject? goCurrentPatch;
    public SceneObject? goPreviousPatch;
    public int m_CurrentPatchIndex;
    public int m_NextPatchIndex = 1;
    public bool m_AllPatchesAreLoaded;
    public float m_PatchLoadTimer;
    public float m_MaxAbsXPosition;

    public ElementsGeneratorCS? hElementsGeneratorCS;
    public CheckPointsMainCS? hCheckPointsMainCS;

    protected override void OnStart()
    {
        hCheckPointsMainCS = GetRequired<CheckPointsMainCS>();
        hElementsGeneratorCS = GetRequired<ElementsGeneratorCS>();

        instantiateStartPatches();
        hCheckPointsMainCS.SetPathData(0);
        hCheckPointsMainCS.SetPathData(1);
        goPreviousPatch = null;
    }

    protected override void OnFrameStep()
    {
        if (m_AllPatchesAreLoaded) return;
        m_PatchLoadTimer += Time.FrameTime;
        if (m_PatchLoadTimer > PatchLoadInterval)
        {
            LoadAllPatches();
            m_PatchLoadTimer = 0f;
        }
    }

    /// <summary>Lays slot 0 at the origin and slot 1 right after it.</summary>
    public void instantiateStartPatches()
    {
        // TODO
    }

    /// <summary>Loads the next slot that has no instance yet, after its ring predecessor.</summary>
    public void LoadAllPatches()
    {
        // TODO
    }

    /// <summary>Recycles the patch under the player to the far end of the road.</summary>
    public void MoveUpOneStrip()
    {
        // TODO
    }

    public SceneObject? getPatch(int _patchIndex) => m_PatchesPrefabs[_patchIndex].m_PatchInstance;

    public float GetStartAbsPositionX(int _patchIndex) => 0f;

    public float GetEndAbsPositionX(int _patchIndex) => 0f;

    public int GetPatchIndex(float _xAbsPosition) => 0;

    public float getRoadHalfWidth(int _patchIndex) => RoadHalfWidth;

    public float getLaneOffset(int _patchIndex, int _lane) => _lane == 0 ? -21.51f : _lane < 0 ? -37.51f : -5.51f;
}
