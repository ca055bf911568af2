using LetterTrail.Engine;

namespace LetterTrail.Game.Avatar.Customization;

/// <summary>Colour variants of items: a material, an icon whose name starts with the item's icon prefix, swatch colours.</summary>
public sealed class ItemDatabase : EngineObject
{
    public sealed class ItemInfo
    {
        public Material? primaryMaterial;
        public Sprite? sprite;
        /// <summary>One to three colours drawn on the variant's swatch.</summary>
        public List<Color> iconColors = new();
    }

    public List<ItemInfo> items = new();

    public List<ItemInfo> GetSpriteNameStartsWith(string prefix)
        => items.Where(i => i.sprite != null && i.sprite.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public List<ItemInfo> GetMaterialsStartsWith(string prefix)
        => items.Where(i => i.primaryMaterial != null && i.primaryMaterial.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}

/// <summary>A slot's catalogue: its item databases, each at its database position.</summary>
public class PartDatabase : EngineObject
{
    public ItemDatabase[] itemsDatabases = Array.Empty<ItemDatabase>();
}

/// <summary>A catalogue of head props: per list, the item's template (may be missing) and, for hair, its cap version.</summary>
public sealed class PartObjectDatabase : PartDatabase
{
    public sealed class ObjectList
    {
        public List<GameObject?> itemSubobjects = new();
    }

    public List<ObjectList> itemObjects = new();
}

public sealed class SkinBaseData
{
    public Texture2D? baseColor;
    public Sprite? sprite;
}

public sealed class SkinDetailData
{
    public Texture2D? detailMask;
    public Texture2D? detailBase;
    public Texture2D? emissive;
    public Color emissiveColor = Color.black;
    public Sprite? sprite;
}

public sealed class SkinDatabase : EngineObject
{
    public SkinBaseData[] skinBaseData = Array.Empty<SkinBaseData>();
    public SkinDetailData[] skinDetailData = Array.Empty<SkinDetailData>();
}

public sealed class EyesData
{
    public Texture2D? baseColor;
    public Texture2D? light;
    public Sprite? sprite;
}

public sealed class EyesDatabase : EngineObject
{
    public EyesData[] eyesData = Array.Empty<EyesData>();
}

/// <summary>
/// Item names are "SLOT_code_Model[_Variant]": the icon prefix is "MAT_" + slot prefix + model
/// [+ "_" + variant], the code an integer. A missing item is "Empty" with code 0.
/// </summary>
public static class NameSolver
{
    public static string GetSpriteName(GameObject? itemObject, string materialPrefix, string partPrefix)
    {
        if (itemObject == null) return materialPrefix + partPrefix + "Empty";
        var pieces = itemObject.Name.Split('_');
        if (pieces.Length < 3)
        {
            Log.Error("Item '{0}' does not follow the naming of SLOT_code_Model", itemObject.Name);
            return materialPrefix + partPrefix + itemObject.Name;
        }
        var prefix = materialPrefix + partPrefix + pieces[2];
        return pieces.Length > 3 ? prefix + "_" + pieces[3] : prefix;
    }

    public static int GetItemCode(GameObject? itemObject)
    {
        if (itemObject == null) return 0;
        var pieces = itemObject.Name.Split('_');
        if (pieces.Length > 1 && int.TryParse(pieces[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int code))
            return code;
        Log.Error("Item '{0}' has no number as its code; 0 is used", itemObject.Name);
        return 0;
    }
}
