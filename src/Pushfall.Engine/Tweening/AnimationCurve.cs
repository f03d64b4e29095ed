namespace Pushfall.Engine.Tweening;

/// <summary>One key of an authored curve: a value at a time, with the slopes on either side.</summary>
public sealed class Keyframe
{
    /// <summary>Time of the key (normalised 0..1 for easing curves).</summary>
    public float Time { get; set; }

    /// <summary>Value at the key.</summary>
    public float Value { get; set; }

    /// <summary>Slope arriving at the key.</summary>
    public float InTangent { get; set; }

    /// <summary>Slope leaving the key.</summary>
    public float OutTangent { get; set; }
}

/// <summary>
/// An authored curve: keyframes joined by cubic Hermite segments, evaluated by time.
/// Before the first key it holds the first value, after the last key the last value.
/// An infinite tangent on either side of a segment holds the segment's first value (a step).
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>The keys, in ascending time.</summary>
    public List<Keyframe> Keys { get; set; } = new();

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Linear() => new()
    {
        Keys = { new Keyframe { Time = 0, Value = 0, OutTangent = 1, InTangent = 1 }, new Keyframe { Time = 1, Value = 1, InTangent = 1, OutTangent = 1 } },
    };

    /// <summary>A smooth start and stop from (0, 0) to (1, 1).</summary>
    public static AnimationCurve EaseInOut() => new()
    {
        Keys = { new Keyframe { Time = 0, Value = 0 }, new Keyframe { Time = 1, Value = 1 } },
    };

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        // A configuration file may leave the keys out or null.
        var keys = Keys;
        if (keys == null || keys.Count == 0)
            return 0;
        if (keys.Count == 1 || time <= keys[0].Time)
            return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time)
            return last.Value;
        for (var i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (time > b.Time)
                continue;
            var dt = b.Time - a.Time;
            if (dt <= 0)
                return b.Value;
            if (!float.IsFinite(a.OutTangent) || !float.IsFinite(b.InTangent))
                return a.Value;
            var t = (time - a.Time) / dt;
            var t2 = t * t;
            var t3 = t2 * t;
            var h00 = 2 * t3 - 3 * t2 + 1;
            var h10 = t3 - 2 * t2 + t;
            var h01 = -2 * t3 + 3 * t2;
            var h11 = t3 - t2;
            return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
        }
        return last.Value;
    }
}
