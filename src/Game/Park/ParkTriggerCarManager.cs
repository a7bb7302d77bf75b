using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>A zone of the lot that wakes a traffic car when the player (or, with <see cref="isAI"/>, a traffic car) drives in.</summary>
public sealed class ParkTriggerCarManager : Component
{
    public GameObject? AIVehicle;
    public bool isAI;

    protected override void Awake()
    {
        if (AIVehicle != null)
            AIVehicle.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (AIVehicle != null && other.tag.Contains(isAI ? "AI" : "Player", StringComparison.Ordinal))
            AIVehicle.SetActive(true);
    }
}
