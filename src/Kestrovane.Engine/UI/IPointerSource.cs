namespace Kestrovane.Engine.UI;

/// <summary>Where pointer events come from: the platform's mouse and touches, or a script in tests.</summary>
public interface IPointerSource
{
    /// <summary>Adds this frame's pointers to <paramref name="into"/> (already cleared). A pointer that was down and is missing counts as released.</summary>
    void GetPointers(List<PointerSample> into);
}
