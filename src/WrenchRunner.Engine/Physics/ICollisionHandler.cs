namespace WrenchRunner.Engine;

/// <summary>
/// Implemented by a component that wants to hear when its colliders start touching another solid
/// collider. Called after the fixed step in which the contact began (step 2 of the frame), on both
/// sides, while the component is active and enabled.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
