namespace LetterTrail.Game;

/// <summary>The signed-in parent and the children, in the order the database returned them.</summary>
public sealed class ParentProfile
{
    public string ParentId = "";
    public string Name = "";
    public string Email = "";
    public List<ChildProfile> Children = new();

    /// <summary>The first entry with this id, or none.</summary>
    public ChildProfile? FindChild(string? childId)
    {
        if (string.IsNullOrEmpty(childId)) return null;
        foreach (var child in Children)
        {
            if (child.ChildId == childId) return child;
        }
        return null;
    }
}
