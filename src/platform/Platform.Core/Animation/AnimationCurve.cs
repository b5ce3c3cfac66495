namespace Engine;

/// <summary>
/// A curve through keys, each segment a cubic Hermite spline from the left key's out-tangent to the right key's
/// in-tangent. Before the first key the curve holds the first value, after the last the last value; a curve without
/// keys is 0 everywhere. Keys are kept sorted by time; <see cref="Evaluate"/> allocates nothing.
/// </summary>
[Serializable]
public class AnimationCurve
{
    private Keyframe[] _keys;

    // The keys for which _isIdentity was last worked out; every change of the keys replaces the array.
    [NonSerialized] private Keyframe[]? _identityKeys;
    [NonSerialized] private bool _isIdentity;

    public AnimationCurve() => _keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys) => _keys = Sorted(keys);

    /// <summary>A copy of the keys, sorted by time; setting takes a sorted copy.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = Sorted(value);
            KeyChanges++;
        }
    }

    /// <summary>
    /// Counts the changes of any existing curve's keys (a new curve does not count), so that a user of a curve can
    /// keep what it worked out from the keys while the count stands.
    /// </summary>
    public static int KeyChanges { get; private set; }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>
    /// True when the curve is the two keys (0, 0) with out-tangent 1 and (1, 1) with in-tangent 1, which map every
    /// value of 0..1 to itself; worked out once per set of keys, so callers may skip evaluating such a curve.
    /// </summary>
    public bool IsIdentity
    {
        get
        {
            Keyframe[] k = _keys;
            if (!ReferenceEquals(k, _identityKeys))
            {
                _isIdentity = k.Length == 2 && k[0].time == 0f && k[0].value == 0f && k[0].outTangent == 1f
                    && k[1].time == 1f && k[1].value == 1f && k[1].inTangent == 1f;
                _identityKeys = k;
            }
            return _isIdentity;
        }
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>A smooth step from (t0, v0) to (t1, v1): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The value <paramref name="v"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float v)
        => new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>Adds a key and answers its index; a key at a time already used is not added (-1).</summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i].time == key.time) return -1;
        var next = new Keyframe[_keys.Length + 1];
        _keys.CopyTo(next, 0);
        next[^1] = key;
        _keys = Sorted(next);
        KeyChanges++;
        return Array.IndexOf(_keys, key);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        Keyframe[] k = _keys;
        if (k.Length == 0) return 0;
        if (time <= k[0].time || k.Length == 1) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int hi = 1;
        while (k[hi].time < time) hi++;
        ref readonly Keyframe a = ref k[hi - 1];
        ref readonly Keyframe b = ref k[hi];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        float t = (time - a.time) / dt;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0) return Array.Empty<Keyframe>();
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, static (x, y) => x.time.CompareTo(y.time));
        return copy;
    }
}
