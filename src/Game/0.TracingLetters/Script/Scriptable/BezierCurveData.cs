using System.Numerics;

namespace LetterTrail.Game;

/// <summary>A letter's shape: strokes in the order the child must follow.</summary>
public sealed class BezierCurveData
{
    public List<Curve> curves = new();

    /// <summary>One stroke: control points in writing direction plus its uniform-arc-length samples.</summary>
    public sealed class Curve
    {
        public List<BezierPointData> points = new();
        public List<Vector3> preCalculatedPoints = new();
    }

    /// <summary>One control point; both handles are absolute positions in the shape's local space.</summary>
    public sealed class BezierPointData
    {
        public Vector3 position;
        public Vector3 inTangent;
        public Vector3 outTangent;

        public BezierPointData() { }

        public BezierPointData(Vector3 position, Vector3 inTangent, Vector3 outTangent)
        {
            this.position = position;
            this.inTangent = inTangent;
            this.outTangent = outTangent;
        }
    }
}
