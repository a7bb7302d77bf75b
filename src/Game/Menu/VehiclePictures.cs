using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>
/// The menu's vehicle pictures (its <c>VehiclesSaveNameIcon</c>), one per catalogue vehicle, drawn from
/// the vehicle's own model by a small studio camera the first time a screen asks for one, so a menu visit
/// that shows no vehicle builds no vehicle.
/// </summary>
public static class VehiclePictures
{
    public const int Size = 256;

    /// <summary>Far below and beside the bonus studios, one station every 40 m.</summary>
    private static readonly Vector3 s_studioOrigin = new(4000f, -800f, 0f);

    /// <summary>Blank pictures for <paramref name="count"/> vehicles; <see cref="Draw"/> fills them in.</summary>
    public static Texture?[] Create(int count)
    {
        var pictures = new Texture?[count];
        for (int i = 0; i < count; i++)
            pictures[i] = new RenderTexture(Size, Size) { name = "VehiclePicture" + i };
        return pictures;
    }

    /// <summary>The picture of catalogue vehicle <paramref name="index"/>, drawing it first when this scene has not yet; null when there is none.</summary>
    public static Texture? Draw(int index)
    {
        var menu = MenuManager.Live;
        if (menu is null || index < 0 || index >= menu.VehiclesSaveNameIcon.Length)
            return null;
        var picture = menu.VehiclesSaveNameIcon[index];
        if (picture is not RenderTexture target || index >= VehicleCatalogue.Names.Count)
            return picture;
        string stationName = "VehicleStudio_" + index;
        if (GameObject.Find(stationName) is not null || Drawn(target))
            return picture;
        var template = Resources.Load(VehicleCatalogue.PathPrefix + VehicleCatalogue.Names[index]);
        if (template is null)
            return picture;

        var origin = s_studioOrigin + new Vector3(40f * index, 0f, 0f);
        var station = new GameObject(stationName);
        station.transform.position = origin;
        var model = CopyLeavingStore(template, station.transform, VehicleCatalogue.SaveNames[index]);
        float length = Math.Max(4f, model.Length);
        var eye = GameObject.Create("Camera", station.transform, new Vector3(length * 0.78f, length * 0.4f, length * 0.9f));
        eye.transform.LookAt(origin + new Vector3(0f, 0.8f, 0f));
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        camera.farClipPlane = 30f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        // Clear, so the vehicle stands on whatever the screen puts behind it (a wheel sector, the prize frame).
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.targetTexture = target;
        target.MarkDirty();
        station.AddComponent<PartStudio>();
        s_drawn.AddOrUpdate(target, s_mark);
        return picture;
    }

    // Pictures belong to one menu visit; a weak table forgets them with the visit.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<RenderTexture, object> s_drawn = new();
    private static readonly object s_mark = new();

    private static bool Drawn(RenderTexture target) => s_drawn.TryGetValue(target, out _);

    /// <summary>
    /// The display copy places the vehicle, and a placed vehicle writes its record when it has none; a
    /// picture must not, so a record that did not exist before is taken away again.
    /// </summary>
    private static BonusPictures.Model CopyLeavingStore(Template template, Transform parent, string saveName)
    {
        bool hadRecord = PlayerPrefs.HasKey(saveName);
        var model = BonusPictures.DisplayCopy(template, parent);
        if (!hadRecord && PlayerPrefs.HasKey(saveName))
            PlayerPrefs.DeleteKey(saveName);
        return model;
    }
}
