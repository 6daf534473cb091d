namespace Platform;

/// <summary>An engine service that lives with one runtime. Modules join the frame phases by
/// implementing the phase interfaces below; the runtime creates each module once, on first use.</summary>
public interface IRuntimeModule
{
    /// <summary>Called once when the module is created for a runtime.</summary>
    void Attach(Runtime runtime);

    /// <summary>Order among modules of the same phase (lower runs first).</summary>
    int Order => 0;
}

/// <summary>Runs at the very start of a frame, before pending starts (input latching).</summary>
public interface IFrameStartModule : IRuntimeModule { void FrameStart(); }

/// <summary>Runs inside every fixed step, after FixedUpdate (physics simulation and contacts).</summary>
public interface IFixedStepModule : IRuntimeModule { void FixedStep(float dt); }

/// <summary>Runs after Update and the frame's routines (animators, tweens, navigation agents).</summary>
public interface IAfterUpdateModule : IRuntimeModule { void AfterUpdate(); }

/// <summary>Runs after LateUpdate (IK solvers).</summary>
public interface IAfterLateUpdateModule : IRuntimeModule { void AfterLateUpdate(); }

/// <summary>Runs in the render slot of the frame (cameras, post-render effects).</summary>
public interface IRenderModule : IRuntimeModule { void Render(); }

/// <summary>Runs at the end of the frame, after end-of-frame routines and before deferred destroys.</summary>
public interface IEndOfFrameModule : IRuntimeModule { void EndOfFrame(); }

/// <summary>Told of application pause and focus changes (before components hear of them).</summary>
public interface IApplicationStateModule : IRuntimeModule
{
    void ApplicationPaused(bool paused);
    void ApplicationFocused(bool focused);
}

/// <summary>Told when the runtime shuts down.</summary>
public interface IShutdownModule : IRuntimeModule { void Shutdown(); }
