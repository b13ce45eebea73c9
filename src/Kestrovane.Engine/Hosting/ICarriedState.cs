namespace Kestrovane.Engine.Hosting;

/// <summary>
/// Runtime state that a runtime created later in the same flow of execution starts from, as the process-wide value
/// it stands for would: the screen size, the render settings, the preference store, registered scenes and assets.
/// State without it starts fresh per runtime.
/// </summary>
public interface ICarriedState
{
    /// <summary>The copy the new runtime owns; the same type as this.</summary>
    object CarryOver();
}
