namespace Kestrovane.Progression.Settings;

/// <summary>A whole-number setting stored under <see cref="Key"/>: its default and the values it may take.</summary>
public sealed record IntSetting(string Key, int Default, int[] Allowed)
{
    public bool Accepts(int value) => Allowed.Contains(value);

    /// <summary>The value <paramref name="steps"/> steps from <paramref name="value"/> among the allowed ones, held at the ends.</summary>
    public int Step(int value, int steps)
    {
        var index = Array.IndexOf(Allowed, value);
        return Allowed[Math.Clamp((index < 0 ? Array.IndexOf(Allowed, Default) : index) + steps, 0, Allowed.Length - 1)];
    }

    public static IntSetting Switch(string key, bool on) => new(key, on ? 1 : 0, [0, 1]);
}
