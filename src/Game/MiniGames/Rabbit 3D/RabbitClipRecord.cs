namespace LetterTrail.Game;

/// <summary>The mascot's clips as committed content: keyframes per node and property, and clip events.</summary>
public sealed class RabbitClipFile
{
    public List<RabbitClipRecord> clips { get; set; } = new();
}

public sealed class RabbitClipRecord
{
    public string name { get; set; } = "";
    public float length { get; set; }
    public bool loop { get; set; }
    public List<RabbitTrackRecord> tracks { get; set; } = new();
    public List<RabbitEventRecord> events { get; set; } = new();
}

/// <summary>One animated property: keys are [time, value, in-tangent, out-tangent].</summary>
public sealed class RabbitTrackRecord
{
    public string path { get; set; } = "";
    public string property { get; set; } = "";
    public List<float[]> keys { get; set; } = new();
}

public sealed class RabbitEventRecord
{
    public float time { get; set; }
    public string function { get; set; } = "";
}
