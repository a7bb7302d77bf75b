namespace LotPilot.Engine;

/// <summary>
/// A set of layers as a bit mask (bit n is layer n), and the table of layer names. Layers 0..30 exist;
/// 0 "Default", 2 "Ignore Raycast", 4 "Water" and 5 "UI" are built in, and the game names the others.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int MaxLayer = 30;

    private static readonly string[] s_names = CreateBuiltInNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; an unknown name adds nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        for (int i = 0; i <= MaxLayer; i++)
        {
            if (s_names[i].Length > 0 && s_names[i] == layerName)
                return i;
        }

        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and <= MaxLayer ? s_names[layer] : "";

    /// <summary>Names a layer for the game. The built-in names cannot be changed, and a name can be used by one layer only.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > MaxLayer)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers run from 0 to {MaxLayer}.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IsBuiltIn(layer))
        {
            if (s_names[layer] == name)
                return;
            throw new ArgumentException($"Layer {layer} is the built-in layer '{s_names[layer]}'.", nameof(layer));
        }

        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"The name '{name}' already belongs to layer {existing}.", nameof(name));
        s_names[layer] = name;
    }

    private static bool IsBuiltIn(int layer) => layer is 0 or 2 or 4 or 5;

    private static string[] CreateBuiltInNames()
    {
        var names = new string[MaxLayer + 1];
        Array.Fill(names, "");
        names[0] = "Default";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
