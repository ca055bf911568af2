/*
 * Holds the stored form of an avatar and checks it on reading. TryRead turns JSON text into a
 * SaveCustomizationModel, walks its slots through Entries, and hands the result out only when the
 * slider and colour numbers in it are finite. Slots may still be null, and keys and colour indexes
 * are not compared with any catalogue here, so the code that applies a record has to deal with
 * both.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game.Avatar.Customization;

/// <summary>One saved choice of a slot.</summary>
public sealed class SaveItemInfo
{
    public string itemKey = "";
    public int colorIndexSelected;
    public Color colorSelected = new(0, 0, 0, 1);
    public float sliderValueSelected;

    public SaveItemInfo() { }

    public SaveItemInfo(string itemKey, int colorIndexSelected, float sliderValueSelected)
        : this(itemKey, new Color(0, 0, 0, 1), colorIndexSelected, sliderValueSelected) { }

    public SaveItemInfo(string itemKey, Color colorSelected, int colorIndexSelected, float sliderValueSelected)
    {
        this.itemKey = itemKey;
        this.colorSelected = colorSelected;
        this.colorIndexSelected = colorIndexSelected;
        this.sliderValueSelected = sliderValueSelected;
    }

    /// <summary>
    /// Clears variant, colour and slider but keeps itemKey, so an entry that fell back still shows
    /// the key that was asked for.
    /// </summary>
    public void SetToDefault()
    {
        colorIndexSelected = 0;
        colorSelected = new Color(0, 0, 0, 1);
        sliderValueSelected = 0;
    }
}

/// <summary>The saved avatar: one entry per slot, the face as a list.</summary>
public sealed class SaveCustomizationModel
{
    public SaveItemInfo? torsoSelected;
    public SaveItemInfo? legsSelected;
    public SaveItemInfo? feetSelected;
    public SaveItemInfo? handsSelected;
    public SaveItemInfo? fullTorsoSelected;
    public SaveItemInfo? torsoPropSelected;
    public SaveItemInfo? hairSelected;
    public SaveItemInfo? capSelected;
    public SaveItemInfo? glassesSelected;
    public SaveItemInfo? eyesSelected;
    public SaveItemInfo? skinBaseSelected;
    public SaveItemInfo? skinDetailSelected;
    public SaveItemInfo? eyebrowsSelected;
    public List<SaveItemInfo?>? faceCharacteristicsSelected = new();

    /// <summary>
    /// Yields null for an empty slot, so callers must test each item. TryRead checks just what
    /// comes out of here: a new slot field needs its own yield, or its null key and its numbers go
    /// unchecked.
    /// </summary>
    public IEnumerable<SaveItemInfo?> Entries()
    {
        yield return torsoSelected; yield return legsSelected; yield return feetSelected; yield return handsSelected;
        yield return fullTorsoSelected; yield return torsoPropSelected; yield return hairSelected; yield return capSelected;
        yield return glassesSelected; yield return eyesSelected; yield return skinBaseSelected; yield return skinDetailSelected;
        yield return eyebrowsSelected;
        foreach (var f in faceCharacteristicsSelected ?? new List<SaveItemInfo?>()) yield return f;
    }

    /// <summary>
    /// Reads a stored record as typed JSON. Bad JSON, or a number that is not finite, rejects the whole
    /// record (nothing is applied); missing keys stay empty and null keys read as "".
    /// </summary>
    public static bool TryRead(string text, out SaveCustomizationModel model, out string error)
    {
        // The out value stays an empty model until the last check has passed, so a caller never
        // receives half-checked data along with a false result.
        model = new SaveCustomizationModel();
        if (!Json.TryDeserialize<SaveCustomizationModel>(text, out var read, out error, maxChars: 256 * 1024)) return false;
        foreach (var e in read.Entries())
        {
            if (e == null) continue;
            e.itemKey ??= "";
            var c = e.colorSelected;
            if (!float.IsFinite(e.sliderValueSelected) || !float.IsFinite(c.r) || !float.IsFinite(c.g) || !float.IsFinite(c.b) || !float.IsFinite(c.a))
            {
                error = "entry '" + e.itemKey + "' holds a number that is not finite";
                return false;
            }
        }
        // A null list in the record overwrites the field's initial one, so it is put back here.
        read.faceCharacteristicsSelected ??= new List<SaveItemInfo?>();
        model = read;
        return true;
    }
}
