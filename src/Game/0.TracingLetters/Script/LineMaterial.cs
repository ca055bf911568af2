using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The material of a line: shared by its template, copied for the line on first access so the template stays untouched.</summary>
public sealed class LineMaterial : Component
{
    public Material? sharedMaterial;
    [NoCopy] private Material? _instance;

    public Material? material
    {
        get
        {
            if (_instance == null && sharedMaterial != null) _instance = new Material(sharedMaterial);
            return _instance;
        }
    }
}
