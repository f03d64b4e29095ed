using System.Numerics;

namespace Pushfall.Engine;

/// <summary>A fading ribbon behind a moving object; it records its own points, so it works headless too.</summary>
public sealed class TrailRenderer : Renderer
{
    private const int Capacity = 64;
    // Made on the first point: most objects that carry a trail never show it.
    private Vector3[] points = [];
    private double[] times = [];
    private int head;
    private int count;

    /// <summary>The material (its colour tints the trail).</summary>
    public Material? Material { get; set; }

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 0.3f;

    /// <summary>Width at the head.</summary>
    public float StartWidth { get; set; } = 0.35f;

    /// <summary>Width at the tail.</summary>
    public float EndWidth { get; set; }

    /// <summary>Number of live points.</summary>
    public int PointCount => count;

    /// <summary>Point <paramref name="i"/>, 0 being the oldest.</summary>
    public Vector3 GetPoint(int i) => points[(head - count + i + Capacity) % Capacity];

    /// <summary>Age in seconds of point <paramref name="i"/>, 0 being the oldest.</summary>
    public float GetAge(int i) => (float)(Time.Time - times[(head - count + i + Capacity) % Capacity]);

    /// <summary>Forgets every point.</summary>
    public void Clear() => count = 0;

    /// <inheritdoc />
    protected internal override void OnEnable() => Clear();

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (points.Length == 0)
        {
            points = new Vector3[Capacity];
            times = new double[Capacity];
        }
        var now = Time.Time;
        while (count > 0 && now - times[(head - count + Capacity) % Capacity] > Lifetime)
            count--;
        points[head] = Transform.Position;
        times[head] = now;
        head = (head + 1) % Capacity;
        if (count < Capacity)
            count++;
        // A ribbon left behind by a move fades for its lifetime after the object stops.
        if (count > 1 && GetPoint(0) != points[(head - 1 + Capacity) % Capacity])
            Scene.RequestNextFrame();
    }
}
