using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>
/// Puts the current level's objects into the park scene for its <see cref="ParkManager"/>: the obstacle set
/// and the bay of the bay being played, the level's extra objects with the first bay, and the player's
/// vehicle. Every vehicle and trailer placed here gets the park's crash rule (<see cref="TrailerCollider"/>):
/// the templates are shared with the garage and the menu, where a bump ends nothing.
/// </summary>
public sealed class LevelPlacement
{
    private readonly ParkManager _park;

    public LevelPlacement(ParkManager park) => _park = park;

    /// <summary>Places the obstacle set, the bay and (with the first bay) the level's extra objects.</summary>
    public void PlaceBay()
    {
        var level = _park.currentLevelData;
        var data = _park.parkSceneData;
        GameObject? bay = null;
        if (level.ParkTriggerControllerEkstra is not null)
        {
            PlaceObstacles(level.ObstaclesName);
            bay = EngineObject.Instantiate(level.ParkTriggerControllerEkstra, level.FinishPosition, VectorMath.Euler(level.FinishRotation));
        }
        else if (level.parks.Length > 0)
        {
            // A multi-bay level swaps the previous bay's obstacles and bay for the next one's.
            if (data.Obstacle != null)
                EngineObject.Destroy(data.Obstacle);
            if (data.TempParkTriggerControllerForParks != null)
                EngineObject.Destroy(data.TempParkTriggerControllerForParks);
            var park = level.parks[Math.Clamp(_park.ParksIndex, 0, level.parks.Length - 1)];
            PlaceObstacles(park.ObstaclesName);
            if (data.ParkTriggerController is not null)
                bay = EngineObject.Instantiate(data.ParkTriggerController, park.FinishPosition, VectorMath.Euler(park.FinishRotation));
            data.TempParkTriggerControllerForParks = bay;
        }
        else
        {
            PlaceObstacles(level.ObstaclesName);
            if (data.ParkTriggerController is not null)
                bay = EngineObject.Instantiate(data.ParkTriggerController, level.FinishPosition, VectorMath.Euler(level.FinishRotation));
        }

        _park.parkTriggerController = bay != null ? bay.GetComponentInChildren<ParkTriggerController>(true) : null;

        if (level.bonusEkstras.Length > 0 && _park.ParksIndex == 0)
        {
            foreach (var extra in level.bonusEkstras)
            {
                if (extra?.EkstraObject is not null)
                    Counted(EngineObject.Instantiate(extra.EkstraObject, extra.EkstraStartPosition, VectorMath.Euler(extra.EkstraStartRotation)));
            }
        }
    }

    /// <summary>
    /// Places the level's vehicle at its start: the bonus level's own, else the selected one (vehicle 0
    /// when the stored choice is not in the catalogue). Null when there is no template to place.
    /// </summary>
    public GameObject? PlaceVehicle()
    {
        var level = _park.currentLevelData;
        var rotation = VectorMath.Euler(level.StartRotation);
        if (level.BONUSLEVEL)
        {
            var bonus = level.BonusVehicle is null ? null : Counted(EngineObject.Instantiate(level.BonusVehicle, level.StartPosition, rotation));
            if (level.CameraTPSDistance != 0f)
                VehicleBridge.SetCameraDistanceHeight(_park.carCamera, level.CameraTPSDistance, level.CameraTPSHeight);
            return bonus;
        }

        var vehicles = _park.Vehicles;
        if ((_park.VehicleIndex < 0 || _park.VehicleIndex >= vehicles.Length) && vehicles.Length > 0)
        {
            // A damaged save must not leave the player without a car: the first vehicle drives instead.
            Debug.LogWarning($"The selected vehicle {_park.VehicleIndex} is not in the catalogue; vehicle 0 is placed instead.");
            _park.VehicleIndex = 0;
        }

        int index = _park.VehicleIndex;
        var path = index >= 0 && index < vehicles.Length ? ParkManager.VehiclePath(vehicles[index]) : "";
        var template = path.Length > 0 ? Resources.Load(path) : null;
        if (template is null)
        {
            Debug.LogError($"No vehicle template for vehicle {index} ('{path}').");
            return null;
        }

        var placed = Counted(EngineObject.Instantiate(template, level.StartPosition, rotation));
        Resources.UnloadUnusedAssets();
        return placed;
    }

    private void PlaceObstacles(string obstacleName)
    {
        if (string.IsNullOrEmpty(obstacleName))
            return;
        var path = _park.ObstaclePath(obstacleName);
        var template = Resources.Load(path);
        if (template is null)
        {
            Debug.LogError($"No obstacle set at '{path}'.");
            return;
        }

        _park.parkSceneData.Obstacle = EngineObject.Instantiate(template);
        Resources.UnloadUnusedAssets();
    }

    /// <summary>A vehicle or trailer placed in the park: its collisions count as the player's crash.</summary>
    private static GameObject Counted(GameObject placed)
    {
        if (VehicleBridge.IsVehicleOrTrailer(placed) && placed.GetComponent<TrailerCollider>() is null)
            placed.AddComponent<TrailerCollider>();
        return placed;
    }
}
