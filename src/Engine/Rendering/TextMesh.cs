namespace LotPilot.Engine;

/// <summary>
/// Text placed in the world (a number plate, a sign): drawn by the renderer as a flat label in its
/// object's x–y plane, facing along the object's −z (so a label on a car's back faces backwards when
/// turned half round), one world unit per <see cref="characterSize"/> of line height. A plain model:
/// the backend reads it from <see cref="RenderWorld.TextMeshes"/>.
/// </summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public Color color = Color.Black;

    /// <summary>Height of one line of text in world units.</summary>
    public float characterSize = 0.1f;

    /// <summary>Which point of the text block sits at the object's origin.</summary>
    public TextAnchor anchor = TextAnchor.MiddleCenter;

    public FontStyle fontStyle = FontStyle.Bold;

    /// <summary>
    /// Width in world units the text may take; longer text is drawn smaller to fit. 0 lets it run on.
    /// </summary>
    public float maxWidth;

    protected internal override void OnEnable() => gameObject.Runtime.Rendering.TextMeshes.Add(this);

    protected internal override void OnDisable() => gameObject.Runtime.Rendering.TextMeshes.Remove(this);
}
