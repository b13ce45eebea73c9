using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Particles;

/// <summary>
/// Multiplies each particle's start colour by <see cref="Tint"/> and by an alpha profile: linear between up to
/// <see cref="MaxKeys"/> keys over the normalised age, held flat before the first key and after the last.
/// </summary>
public sealed class ParticleColorOverLifetime
{
    public const int MaxKeys = 8;

    private readonly ParticleSystem owner;
    private readonly ParticleAlphaKey[] keys = new ParticleAlphaKey[MaxKeys];
    private int keyCount;

    internal ParticleColorOverLifetime(ParticleSystem owner) => this.owner = owner;

    public bool Enabled { get; set; }

    public Color Tint { get; set; } = Color.White;

    public int KeyCount => keyCount;

    /// <summary>Replaces the alpha keys (sorted by time; at most <see cref="MaxKeys"/> are kept). NaN keys refuse the whole set.</summary>
    public void SetAlphaKeys(ReadOnlySpan<ParticleAlphaKey> alphaKeys)
    {
        foreach (var key in alphaKeys)
        {
            if (!owner.Accept(key.Time, "ColorOverLifetime") || !owner.Accept(key.Alpha, "ColorOverLifetime"))
            {
                return;
            }
        }

        keyCount = Math.Min(alphaKeys.Length, MaxKeys);
        alphaKeys[..keyCount].CopyTo(keys);
        Array.Sort(keys, 0, keyCount, KeyOrder.Instance);
    }

    /// <summary>The alpha factor at <paramref name="t"/> (normalised age); 1 without keys.</summary>
    public float AlphaAt(float t)
    {
        if (keyCount == 0)
        {
            return 1f;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Alpha;
        }

        for (var i = 1; i < keyCount; i++)
        {
            var next = keys[i];
            if (t <= next.Time)
            {
                var previous = keys[i - 1];
                var span = next.Time - previous.Time;
                return span <= 0f ? next.Alpha : previous.Alpha + (next.Alpha - previous.Alpha) * ((t - previous.Time) / span);
            }
        }

        return keys[keyCount - 1].Alpha;
    }

    /// <summary>The colour factor at normalised age <paramref name="t"/> (white while disabled).</summary>
    public Color Evaluate(float t) => Enabled ? Tint.WithAlpha(Tint.A * AlphaAt(t)) : Color.White;

    private sealed class KeyOrder : IComparer<ParticleAlphaKey>
    {
        public static readonly KeyOrder Instance = new();

        public int Compare(ParticleAlphaKey x, ParticleAlphaKey y) => x.Time.CompareTo(y.Time);
    }
}
