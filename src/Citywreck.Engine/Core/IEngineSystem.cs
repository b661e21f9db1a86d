namespace Citywreck.Engine;

/// <summary>
/// A part of the engine that lives beside the components of a world (physics, navigation, GUI, audio).
/// Every hook has an empty default; a system overrides what it needs.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Order among systems; lower runs first.</summary>
    int Order => 0;

    /// <summary>Once a frame, after input is read and before any physics step.</summary>
    void BeginFrame() { }

    /// <summary>After the components' physics-step hooks: advance the simulation and report.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>After the late-frame hooks: cameras draw (the window backend hooks in here).</summary>
    void Render() { }

    /// <summary>Before the components' GUI hooks.</summary>
    void BeginGui() { }

    /// <summary>After the components' GUI hooks.</summary>
    void EndGui() { }

    /// <summary>At the very end of the frame, after destruction and scene loading.</summary>
    void EndFrame() { }

    /// <summary>An object (or one of its ancestors) became active or inactive.</summary>
    void ActivationChanged(SceneObject obj, bool active) { }

    /// <summary>An object is being destroyed, before its components are told.</summary>
    void ObjectDestroyed(SceneObject obj) { }

    void LayerChanged(SceneObject obj) { }

    void ParentChanged(SceneObject obj) { }

    /// <summary>A scene was unloaded (before the next one is built).</summary>
    void SceneUnloaded() { }
}
