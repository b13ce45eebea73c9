using Kestrovane.Engine.Input;

namespace Kestrovane.Progression.Settings;

/// <summary>One of an action's two key slots, stored as the key's name; "None" leaves the slot empty.</summary>
public sealed record KeySetting(string Key, BoundAction Action, int Slot, Key? Default)
{
    public const string NoneName = "None";
}
