using LotPilot.Engine;
using Random = LotPilot.Engine.Random;

namespace LotPilot.Game.Park.Props;

/// <summary>
/// Gives a traffic car a random body paint from the park controller's list when it is created, so the
/// lot's traffic does not look cloned; a share of the cars keeps the paint of its template.
/// </summary>
public sealed class AIMaterialController : Component
{
    /// <summary>The renderer of the car body.</summary>
    public MeshRenderer? bodyPaintMesh;

    /// <summary>The percentage of cars that keep their own paint.</summary>
    public int randomValue = 50;

    protected override void Start()
    {
        int r = Random.Range(0, 100);
        var park = ParkManager.Instance;
        if (r < randomValue || park is null || bodyPaintMesh is null)
            return;
        var list = park.AIBodyMatList;
        if (list.Length == 0)
            return;
        // The renderer has one material slot; its own copy is repainted so other cars keep theirs.
        bodyPaintMesh.material.CopyPropertiesFromMaterial(list[Random.Range(0, list.Length)]);
    }
}
