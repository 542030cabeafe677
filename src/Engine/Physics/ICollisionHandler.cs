namespace Engine;

/// <summary>
/// A component that hears when a solid collider of its object (or of its body) begins or stops touching another.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionExit(Collision collision);
}

/// <summary>A component that hears when a trigger pair with its object's collider (or its body's) begins or ends.</summary>
public interface ITriggerHandler
{
    /// <summary>other is the collider on the far side of the pair.</summary>
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}
