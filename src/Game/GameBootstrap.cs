using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>Registers the game's scenes and templates with a runtime; the desktop program and the tests start the game through it.</summary>
public static class GameBootstrap
{
    /// <summary>Extra scene builders that later subsystems add (menu, garage, park), by build index.</summary>
    public static void Install(Runtime runtime)
    {
        runtime.Scenes.Register(GameScenes.Start, "Start", BuildStartScene);
        runtime.Scenes.Register(GameScenes.Menu, "Menu", MenuScene.Build);
        VehicleTemplates.Register(runtime.Resources);
        PropTemplates.Register(runtime.Resources);
        ParkScene.RegisterTemplates(runtime.Resources);
        runtime.Scenes.Register(GameScenes.Park, "Park", ParkScene.Build);
        runtime.Scenes.Register(GameScenes.Garage, "Garage", GarageScene.Build);
    }

    /// <summary>
    /// Scene 0. The run-long objects are built only when none live yet: building them again just to
    /// let them remove themselves would also replace the level catalogue and the text table by
    /// copies that vanish with their root.
    /// </summary>
    public static void BuildStartScene(Runtime runtime)
    {
        if (!EngineObject.IsAlive(PersistentRoot.Instance))
            BuildPersistentObjects();
        AccessibilitySettings.Apply();
        new GameObject("StartScene").AddComponent<StartScene>();
    }

    private static void BuildPersistentObjects()
    {
        var root = new GameObject("PersistentRoot");
        root.AddComponent<PersistentRoot>();

        var app = GameObject.Create("AppValueController", root.transform).AddComponent<AppValueController>();
        app.GarageSceneIndex = GameScenes.Garage;
        app.ParkSceneIndex = GameScenes.Park;

        GameObject.Create("LanguageManager", root.transform).AddComponent<LanguageManager>();

        var levels = GameObject.Create("ParkLevelController", root.transform).AddComponent<ParkLevelController>();
        levels.saveParkSystem = GameContent.BuiltInCatalogue();
        levels.currentParkSystem = GameContent.BuiltInCatalogue();

        SoundManager.CreateObject().transform.SetParent(root.transform, false);
        GameObject.Create("IosGameCenter", root.transform).AddComponent<IosGameCenter>();
        GameObject.Create("AnalyticsBootstrap", root.transform).AddComponent<AnalyticsBootstrap>();
        GameObject.Create("AdsManager", root.transform).AddComponent<AdsManager>();
        UILoadingScreen.Build(root.transform);
    }
}
