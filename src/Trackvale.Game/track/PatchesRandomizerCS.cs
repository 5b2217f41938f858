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
    public InGameScriptCS? hInGameScriptCS;

    protected override void OnStart()
    {
        hCheckPointsMainCS = GetRequired<CheckPointsMainCS>();
        hElementsGeneratorCS = GetRequired<ElementsGeneratorCS>();
        hInGameScriptCS = GetBehaviour<InGameScriptCS>(); // absent in track-only test scenes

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

    /// <summary>Lays slot 0 at the origin and slot 1 right after it, and builds their paths.</summary>
    public void instantiateStartPatches()
    {
        var paths = CheckPoints;
        goCurrentPatch = Place(0, Vector3.Zero);
        m_CurrentPatchIndex = 0;
        paths.SetPathData(0);

        m_NextPatchIndex = 1;
        Place(1, new Vector3(paths.GetPathLength(0), 0f, 0f));
        paths.SetPathData(1);

        m_MaxAbsXPosition = GetEndAbsPositionX(1);
    }

    /// <summary>Loads the next slot that has no instance yet, after its ring predecessor.</summary>
    public void LoadAllPatches()
    {
        var k = m_PatchesPrefabs.Length;
        for (var s = m_NextPatchIndex; s < k; s++)
        {
            if (m_PatchesPrefabs[s].m_PatchInstance != null) continue;
            var predecessor = (s - 1 + k) % k;
            Place(s, new Vector3(GetEndAbsPositionX(predecessor), 0f, 0f));
            CheckPoints.SetPathData(s);
            m_MaxAbsXPosition = GetEndAbsPositionX(s);
            // filled as it is laid, like the first two: otherwise its first pass comes by empty
            hElementsGeneratorCS?.FillPatch(s, 0f);
            if (s == k - 1) m_AllPatchesAreLoaded = true;
            return;
        }
    }

    /// <summary>
    /// Recycles the patch under the player: it moves to the road's end, its path is rebuilt from its new
    /// place, the ring advances by one slot and the moved patch is refilled with elements.
    /// </summary>
    public void MoveUpOneStrip()
    {
        var k = m_PatchesPrefabs.Length;
        var left = m_CurrentPatchIndex;
        goPreviousPatch = goCurrentPatch;

        var moved = m_PatchesPrefabs[left].m_PatchInstance;
        if (moved != null) moved.Transform.Position = new Vector3(m_MaxAbsXPosition, 0f, 0f);
        CheckPoints.SetPathData(left);
        m_MaxAbsXPosition = GetEndAbsPositionX(left);

        goCurrentPatch = m_PatchesPrefabs[m_NextPatchIndex].m_PatchInstance;
        m_CurrentPatchIndex = m_NextPatchIndex;
        m_NextPatchIndex = (m_NextPatchIndex + 1) % k;

        hElementsGeneratorCS?.generateElements((m_CurrentPatchIndex + k - 1) % k);
    }

    /// <summary>The slot's instance; none before it is loaded.</summary>
    public SceneObject? getPatch(int _patchIndex) => m_PatchesPrefabs[_patchIndex].m_PatchInstance;

    /// <summary>World x of the slot's instance (its start); 0 when the slot has no instance.</summary>
    public float GetStartAbsPositionX(int _patchIndex) =>
        m_PatchesPrefabs[_patchIndex].m_PatchInstance is { } patch ? patch.Transform.Position.X : 0f;

    /// <summary>World x of the end of the slot's absolute path; 0 when the slot has none.</summary>
    public float GetEndAbsPositionX(int _patchIndex) =>
        m_PatchesPrefabs[_patchIndex].m_CPPositions is { Length: >= 2 } path ? path[^2].X : 0f;

    /// <summary>
    /// The slot whose patch contains the world x: its start at or below x and its ring successor's start
    /// above x. The farthest patch, the road beyond its end and a patch whose successor is not loaded
    /// yet give 0, as does anything else not found.
    /// </summary>
    public int GetPatchIndex(float _xAbsPosition)
    {
        var k = m_PatchesPrefabs.Length;
        for (var i = 0; i < k; i++)
        {
            if (m_PatchesPrefabs[i].m_PatchInstance == null) continue;
            var n = (i + 1) % k;
            if (m_PatchesPrefabs[n].m_PatchInstance == null) continue;
            if (GetStartAbsPositionX(i) <= _xAbsPosition && _xAbsPosition < GetStartAbsPositionX(n)) return i;
        }
        return 0;
    }

    /// <summary>
    /// The slot whose placed patch reaches over the world x, from its start up to the end of its own path,
    /// the farthest patch included; −1 when no placed patch does. Traffic asks this, so a car on the last
    /// patch of the road follows that patch's path.
    /// </summary>
    public int FindPatchUnder(float _xAbsPosition)
    {
        for (var i = 0; i < m_PatchesPrefabs.Length; i++)
        {
            var entry = m_PatchesPrefabs[i];
            if (entry.m_PatchInstance == null || entry.m_CPPositions is not { Length: >= 2 } path) continue;
            if (entry.m_PatchInstance.Transform.Position.X <= _xAbsPosition && _xAbsPosition < path[^2].X) return i;
        }
        return -1;
    }

    /// <summary>
    /// The height of the ground under world x at z = 0, from the placed patches' ground profiles, as a ray cast
    /// down on the ground layer would find it: the highest patch ground there. False where no patch's profile
    /// covers x, or one that does cannot tell (an edge, a hole, a crease): the caller casts the ray there.
    /// </summary>
    public bool TryGetGroundHeight(float _xAbsPosition, out float height)
    {
        height = 0f;
        var found = false;
        var slots = m_PatchesPrefabs;
        for (var i = 0; i < slots.Length; i++)
        {
            var entry = slots[i];
            if (entry.GroundProfile is not { } profile || entry.m_PatchInstance is not { } patch) continue;
            var at = patch.Transform.Position;
            var local = _xAbsPosition - at.X;
            if (local < profile.Start || local > profile.End) continue;
            if (!profile.TryHeightAt(local, out var h)) return false;
            h += at.Y;
            if (!found || h > height) height = h;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// <see cref="TryGetGroundHeight"/> at two world x at once (a car's two probes), in one pass over the slots:
    /// each answer exactly as the single one gives it.
    /// </summary>
    public void TryGetGroundHeights(float _xA, float _xB, out bool foundA, out float heightA, out bool foundB, out float heightB)
    {
        heightA = heightB = 0f;
        foundA = foundB = false;
        bool untoldA = false, untoldB = false;
        var slots = m_PatchesPrefabs;
        for (var i = 0; i < slots.Length; i++)
        {
            var entry = slots[i];
            if (entry.GroundProfile is not { } profile || entry.m_PatchInstance is not { } patch) continue;
            var at = patch.Transform.Position;
            Fold(profile, _xA - at.X, at.Y, ref untoldA, ref foundA, ref heightA);
            Fold(profile, _xB - at.X, at.Y, ref untoldB, ref foundB, ref heightB);
        }
        if (untoldA) { foundA = false; heightA = 0f; }
        if (untoldB) { foundB = false; heightB = 0f; }
    }

    /// <summary>One slot's share of a ground height: the highest ground wins; a profile that cannot tell there settles it as untold.</summary>
    private static void Fold(GroundProfile profile, float local, float y, ref bool untold, ref bool found, ref float height)
    {
        if (untold || local < profile.Start || local > profile.End) return;
        if (!profile.TryHeightAt(local, out var h)) { untold = true; return; }
        h += y;
        if (!found || h > height) height = h;
        found = true;
    }

    /// <summary>Has the ground under two world x fetched ahead of a <see cref="TryGetGroundHeights"/> there a little later; changes nothing.</summary>
    public void PrefetchGround(float _xA, float _xB)
    {
        var slots = m_PatchesPrefabs;
        for (var i = 0; i < slots.Length; i++)
        {
            var entry = slots[i];
            if (entry.GroundProfile is not { } profile || entry.m_PatchInstance is not { } patch) continue;
            var x = patch.Transform.Position.X;
            profile.Prefetch(_xA - x);
            profile.Prefetch(_xB - x);
        }
    }

    /// <summary>Half width of the road: 16 on every patch.</summary>
    public float getRoadHalfWidth(int _patchIndex) => RoadHalfWidth;

    /// <summary>Lane offsets of old; nothing places lanes with them.</summary>
    public float getLaneOffset(int _patchIndex, int _lane) => _lane == 0 ? -21.51f : _lane < 0 ? -37.51f : -5.51f;

    private CheckPointsMainCS CheckPoints => hCheckPointsMainCS ??= GetRequired<CheckPointsMainCS>();

    private SceneObject Place(int slot, Vector3 position)
    {
        var entry = m_PatchesPrefabs[slot];
        var template = entry.m_PatchesPrefab ?? throw new InvalidOperationException($"patch slot {slot} of '{SceneObject.Name}' has no template");
        var instance = template.Instantiate(position, Quaternion.Identity);
        entry.m_PatchInstance = instance;
        // in the patch's own frame, so it stays true as the patch is recycled along x
        entry.GroundProfile = GroundProfile.Build(instance, ControllerScriptCS.GroundLayerMask, -position.Z);
        return instance;
    }
}
