namespace Kestrovane.Engine.Physics;

/// <summary>
/// Implemented by components on the object that owns a body (or a static collider) to hear about its
/// contacts. Called after the physics step; the report is reused and valid only during the call.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);

    /// <summary>Every step while still touching.</summary>
    void OnCollisionStay(Collision collision);

    void OnCollisionExit(Collision collision);
}
