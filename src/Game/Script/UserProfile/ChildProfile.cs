namespace LetterTrail.Game;

/// <summary>One child of the parent; the entries of the parent's list are shared by reference.</summary>
public sealed class ChildProfile
{
    /// <summary>The id of the child's document; empty until the child has been stored.</summary>
    public string ChildId = "";
    public string Name = "";
    public string Gender = "";
    public int ProfilePictureID;
    /// <summary>A copy of the document's progress text; progress itself is read with LoadProgressFromFirebase.</summary>
    public string GameProgress = "";
}
