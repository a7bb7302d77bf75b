/*
 * Builds the loading overlay in code: a canvas under the given parent carries the manager, and a
 * covering panel below it holds two backgrounds, a track and a moving bar. Build fills the
 * manager's arrays with English at index 0 and Turkish at index 1, and the manager's Start later
 * picks one background and one bar picture from them. LoadingBarSweep then moves the bar by the
 * clock alone, so the bar shows no real progress.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Startup;

/// <summary>Builds the loading overlay that <see cref="UILoadingManager"/> shows and hides.</summary>
public static class UILoadingScreen
{
    public static UILoadingManager Build(Transform parent)
    {
        var canvas = Ui.Canvas("UILoadingCanvas", sortingOrder: 1000);
        canvas.transform.SetParent(parent, false);
        var manager = canvas.gameObject.AddComponent<UILoadingManager>();
        // Its overlay covers the whole window and keeps its captions and bar well inside any safe area.
        canvas.gameObject.AddComponent<UICanvasHelper>();

        var overlay = Ui.Panel(canvas, "UILoading", color: new Color(0.04f, 0.05f, 0.08f, 1f));
        overlay.raycastTarget = true;
        // The manager switches this panel, not the canvas it sits on, so its own object stays
        // active and keeps hearing scene loads while the overlay is hidden.
        manager.UILoadingTransform = overlay.transform;

        manager.LoadingBG[0] = Background(overlay, "LoadingBG_EN", "LOADING", new Color(0.25f, 0.55f, 1f));
        manager.LoadingBG[1] = Background(overlay, "LoadingBG_TR", "YÜKLENİYOR", new Color(1f, 0.55f, 0.2f));

        manager.LoadingBarBGSprites[0] = ProceduralArt.VerticalGradient("LoadingBar_EN", new Color(0.3f, 0.6f, 1f), new Color(0.1f, 0.3f, 0.8f));
        manager.LoadingBarBGSprites[1] = ProceduralArt.VerticalGradient("LoadingBar_TR", new Color(1f, 0.65f, 0.25f), new Color(0.85f, 0.35f, 0.1f));
        Ui.Panel(overlay, "LoadingBarTrack", Anchor.Bottom, new Vector2(0, -150), new Vector2(900, 28), new Color(1f, 1f, 1f, 0.12f), cornerRadius: 14f);
        // Same anchor, offset and size as the track above, so the two must be moved or resized
        // together.
        var bar = Ui.Fill(overlay, "LoadingBarBG", FillMethod.Horizontal, 0.2f, Anchor.Bottom, new Vector2(0, -150), new Vector2(900, 28), Color.White);
        bar.cornerRadius = 14f;
        bar.gameObject.AddComponent<LoadingBarSweep>().bar = bar;
        manager.LoadingBarBG = bar;
        return manager;
    }

    private static GameObject Background(Image overlay, string name, string caption, Color accent)
    {
        var bg = Ui.Image(overlay, name, ProceduralArt.LotBackdrop(name, accent), Anchor.Stretch);
        Ui.Text(bg, "Title", "LotPilot", 140f, TextAnchor.MiddleCenter, Anchor.Center, new Vector2(0, -120), new Vector2(1400, 200), bold: true);
        Ui.Text(bg, "Caption", caption, 44f, TextAnchor.MiddleCenter, Anchor.Bottom, new Vector2(0, -210), new Vector2(900, 60), new Color(1f, 1f, 1f, 0.85f));
        return bg.gameObject;
    }
}

/// <summary>Keeps the loading bar moving in real time, so the overlay never looks frozen (time may be paused).</summary>
public sealed class LoadingBarSweep : Component
{
    public Image? bar;

    protected override void Update()
    {
        // The fill climbs from 0.15 to just under 1, then jumps back, about every 2.2 seconds (1 /
        // 0.45). At 1 second it is 0.15 + 0.85 * 0.45 = 0.5325.
        if (bar is not null)
            bar.fillAmount = 0.15f + 0.85f * Mathf.Repeat(Time.unscaledTime * 0.45f, 1f);
    }
}
