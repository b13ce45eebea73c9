namespace Kestrovane.Engine.Physics;

/// <summary>Implemented by components on either side of a trigger overlap; called after the physics step.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    /// <summary>Every step while still overlapping (not while both sides sleep).</summary>
    void OnTriggerStay(Collider other);

    void OnTriggerExit(Collider other);
}
