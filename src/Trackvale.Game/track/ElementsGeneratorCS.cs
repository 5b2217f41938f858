namespace Trackvale.Game;

/// <summary>
/// Fills road patches with traffic, power-ups and coin lines. For now it only records the refill
/// requests the patch ring makes; placing elements comes with the pooled element templates.
/// </summary>
public sealed class ElementsGeneratorCS : Trackvale.Engine.Behaviour
{
    /// <summary>A refill has been requested.</summary>
    public bool bGenerateElements;
    /// <summary>Slot to refill.</summary>
    public int m_genElementsStripIndex;

    /// <summary>Seeds the random numbers of the race from the time of day (or from the run's seed when one was given).</summary>
    protected override void OnStart() => Trackvale.Engine.Rand.SeedWithTimeOfDay();

    /// <summary>Requests a refill of the slot; the next physics step starts it.</summary>
    public void generateElements(int _stripIndex)
    {
        m_genElementsStripIndex = _stripIndex;
        bGenerateElements = true;
    }
}
