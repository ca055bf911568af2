namespace LetterTrail.Engine;

/// <summary>
/// Draws a mesh with one material per submesh. <see cref="sharedMaterials"/> are the assets themselves;
/// <see cref="materials"/> gives this renderer its own copies, named "NAME (Instance)", made once per slot
/// on first access and kept. <see cref="PropertyOverrides"/> replace values at draw time without touching materials.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = Array.Empty<Material?>();
    [NoCopy] private bool[] _owned = Array.Empty<bool>();
    [NoCopy] private PropertyOverrides? _block;

    internal static List<Renderer> Active => Runtime.Current.GetService<List<Renderer>>() ?? Runtime.Current.GetOrAddService(static () => new List<Renderer>());

    /// <summary>A copy of the slot list; setting it replaces the slots (and forgets own copies).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = (Material?[])(value ?? Array.Empty<Material?>()).Clone(); _owned = new bool[_materials.Length]; }
    }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) { _materials = new Material?[1]; _owned = new bool[1]; }
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>This renderer's own copies: a slot not yet owned is replaced by a copy now, and kept.</summary>
    public Material?[] materials
    {
        get
        {
            if (_owned.Length != _materials.Length) Array.Resize(ref _owned, _materials.Length);
            for (int i = 0; i < _materials.Length; i++)
                if (!_owned[i] && _materials[i] != null) { _materials[i] = Instance(_materials[i]!); _owned[i] = true; }
            return (Material?[])_materials.Clone();
        }
        set
        {
            _materials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            _owned = new bool[_materials.Length];
            for (int i = 0; i < _owned.Length; i++) _owned[i] = true;
        }
    }

    public Material? material
    {
        get
        {
            if (_materials.Length == 0) return null;
            if (_owned.Length != _materials.Length) Array.Resize(ref _owned, _materials.Length);
            if (!_owned[0] && _materials[0] != null) { _materials[0] = Instance(_materials[0]!); _owned[0] = true; }
            return _materials[0];
        }
        set
        {
            sharedMaterial = value;
            _owned[0] = true;
        }
    }

    private static Material Instance(Material shared) => new(shared) { Name = shared.Name + " (Instance)" };

    /// <summary>The material drawn for a slot: own copy or shared; null past the list.</summary>
    public Material? MaterialForSlot(int slot) => slot < _materials.Length ? _materials[slot] : null;
    public int materialCount => _materials.Length;

    public bool HasPropertyOverrides() => _block is { isEmpty: false };

    /// <summary>Copies the renderer's overrides into <paramref name="into"/> (cleared when there are none).</summary>
    public void GetPropertyOverrides(PropertyOverrides into)
    {
        if (_block == null) into.Clear(); else into.CopyFrom(_block);
    }

    /// <summary>Stores a copy of the block as this renderer's overrides; null removes them.</summary>
    public void SetPropertyOverrides(PropertyOverrides? block)
    {
        if (block == null) { _block = null; return; }
        _block ??= new PropertyOverrides();
        _block.CopyFrom(block);
    }

    internal PropertyOverrides? ActiveOverrides => _block is { isEmpty: false } ? _block : null;

    /// <summary>Drawn only while its object is active; false also hides it.</summary>
    public bool visible { get; set; } = true;

    protected override void OnEnable() { if (!Active.Contains(this)) Active.Add(this); }
    protected override void OnDisable() => Active.Remove(this);
    protected override void OnDestroy() => Active.Remove(this);
}

/// <summary>A rigid mesh drawn with its object's world matrix.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh { get; set; }
}
