using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// A missile sensor on a child of a car that has no driving of its own: a missile entering it blows up
/// the car (its parent), which then waits in its pool.
/// </summary>
public class ai : Behaviour
{
    public Template? explosion;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Tag != "missile")
        {
            Log.Error("ai triggered with " + o.Name);
            return;
        }
        var car = Transform.Parent?.SceneObject ?? throw new MissingComponentException($"'{SceneObject.Name}' has no car above it");
        car.SetActive(false);
        EffectPoolCS.Play(EffectPoolCS.instance, explosion, car.Transform.Position);
        SceneObject.Destroy(o);
        SceneObject.Runtime.System<RunOutcome>().CarsDestroyed++;
    }

    protected override void OnCollisionEnter(Collider other) => Log.Error("ai collided with " + other.SceneObject.Name);

    private static readonly WaitSeconds ComeBack = new(5f);

    /// <summary>Brings the car back 5 s later; nothing starts it.</summary>
    private IEnumerator _wait()
    {
        yield return ComeBack;
        Transform.Parent?.SceneObject.SetActive(true);
    }
}
