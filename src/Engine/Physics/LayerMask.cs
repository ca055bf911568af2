namespace LetterTrail.Engine;

/// <summary>
/// A set of the 32 object layers as bits. Layers have names for the whole process: "Default" is
/// layer 0, the others are named by the content that uses them.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;
    private static readonly string[] Names = NewNames();

    public int value;

    public LayerMask(int bits) { value = bits; }

    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int bits) => new(bits);

    public bool Contains(int layer) => (uint)layer < LayerCount && (value & (1 << layer)) != 0;

    private static string[] NewNames()
    {
        var names = new string[LayerCount];
        for (int i = 0; i < LayerCount; i++) names[i] = "";
        names[0] = "Default";
        return names;
    }

    /// <summary>Names a layer; a name already used by another layer is refused, so lookups stay one-to-one.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Names)
        {
            int existing = Array.IndexOf(Names, name);
            if (existing >= 0 && existing != layer) throw new ArgumentException("layer name '" + name + "' is already layer " + existing, nameof(name));
            if (layer == 0 && name != "Default") throw new ArgumentException("layer 0 is \"Default\"", nameof(layer));
            Names[layer] = name;
        }
    }

    /// <summary>The layer of a name (exact, ordinal), or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (Names)
            for (int i = 0; i < LayerCount; i++)
                if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount) return "";
        lock (Names) return Names[layer];
    }

    /// <summary>The mask of the named layers; unknown names add nothing and are logged.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        int bits = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) Log.Warning("Unknown layer name '{0}' left out of a layer mask", n);
            else bits |= 1 << l;
        }
        return new LayerMask(bits);
    }

    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override string ToString() => "LayerMask(0x" + value.ToString("X8") + ")";
}
