using LotPilot.Engine;

namespace LotPilot.Game;

// Stand-ins for the park controller's operations until its rules land; instance methods of the same
// names take precedence over these, so this file goes away with the merge.
internal static class ParkManagerPending
{
    public static void VehicleStop(this ParkManager park, bool stop) { }

    public static void GameFinish(this ParkManager park, bool isWin)
    {
        if (park.GamePauseActive || park.FreeModeActiveCheck)
            return;
        park.UIPopupDestroyPrefabTransform();
        park.GamePauseActive = true;
        park.GameWinActive = isWin;
        park.UIParkMainObject?.SetActive(false);
        park.UICreatePrefabs((int)ParkManager.UIPrefabNames.GameEnd);
    }

    public static void ContinuesGame(this ParkManager park)
    {
        park.UIDestroyPrefabTransform();
        park.UIPopupDestroyPrefabTransform();
        park.GamePauseActive = false;
        park.VehicleStop(false);
        park.UIParkMainObject?.SetActive(true);
    }
}
