namespace Platform.Core;

// Per-frame work is opt-in: only behaviours that implement these are visited each frame.

/// <summary>Called once a frame, after the fixed steps.</summary>
public interface IUpdate
{
    void Update();
}

/// <summary>Called at every fixed step (0.02 s of scaled time).</summary>
public interface IFixedUpdate
{
    void FixedUpdate();
}

/// <summary>The application gained or lost focus.</summary>
public interface IFocusHandler
{
    void OnApplicationFocus(bool hasFocus);
}

/// <summary>The application was paused (minimised) or resumed.</summary>
public interface IPauseHandler
{
    void OnApplicationPause(bool paused);
}

/// <summary>The application is about to quit.</summary>
public interface IQuitHandler
{
    void OnApplicationQuit();
}

/// <summary>Draws immediate-mode labels in the draw phase, in frames that are drawn only: keep game state out of it.</summary>
public interface IGuiHandler
{
    void OnGui(Rendering.ImmediateGui gui);
}

/// <summary>Advanced once a frame after the routines (animators).</summary>
public interface IAnimationStep
{
    void AdvanceAnimation(float deltaSeconds);
}
