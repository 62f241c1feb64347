using Platform.Rendering;
using Platform.Timing;

namespace Platform.Core;

// The frame: its order, the start of new components, drawing.
public sealed partial class World
{
    private readonly List<IRenderPass> _renderPasses = new();
    private float _fixedAccumulator;
    private bool _stepping;

    /// <summary>
    /// Whether step 7 builds the render list; the host clears it for frames that nothing will draw. Drawing never
    /// changes game state, so a frame without it plays exactly the same.
    /// </summary>
    public bool BuildsDrawList { get; set; } = true;

    /// <summary>A frame is running: callbacks are inside <see cref="Step"/>.</summary>
    public bool IsStepping => _stepping;

    /// <summary>Adds a draw pass, run in the order added (world sprites, canvases...).</summary>
    public void AddRenderPass(IRenderPass pass) => _renderPasses.Add(pass);

    /// <summary>
    /// One frame, always in this order:
    /// 1 input and window events (focus, pause);
    /// 2 a pending scene load;
    /// 3 start of the components enabled since the last frame, then fixed steps of 0.02 s, accumulated from
    ///   scaled time, each followed by the routines waiting for a fixed step;
    /// 4 start of the components enabled during the fixed steps, then the per-frame callbacks;
    /// 5 due timed calls, then routines waiting for a frame, a condition or seconds;
    /// 6 animators advance and fire their events;
    /// 7 draw: world, canvases by sort order, immediate-mode labels (skipped in a frame that nothing draws);
    /// 8 routines waiting for the end of the frame;
    /// 9 removal of destroyed objects.
    /// A callback that calls Step gets an error and the frame goes on: a frame never runs inside another.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        if (_stepping)
        {
            throw new InvalidOperationException("World.Step was called from inside a frame; only the host steps frames.");
        }
        _stepping = true;
        try
        {
            RunFrame(realDeltaSeconds);
        }
        finally
        {
            _stepping = false;
        }
    }

    private void RunFrame(float realDeltaSeconds)
    {
        float unscaled = Math.Clamp(realDeltaSeconds, 0f, GameTime.MaxFrameSeconds);
        float scaled = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        Time.Time += scaled;
        Time.DeltaTime = scaled;
        Scheduler.BeginFrame(Time.FrameCount, Time.Time);

        // 1
        Input.BeginFrame();
        DeliverWindowEvents();

        // 2
        Scheduler.NextMoment();
        Scenes.ApplyPendingLoad();

        // 3
        RunPendingStarts();
        _fixedAccumulator += scaled;
        Time.DeltaTime = GameTime.FixedStepSeconds;
        // Steps are counted off the end of the frame's time, so a routine's seconds and the fixed steps agree.
        var fixedUpdates = _callbacks.FixedUpdates;
        while (_fixedAccumulator >= GameTime.FixedStepSeconds - 1e-6f)
        {
            _fixedAccumulator -= GameTime.FixedStepSeconds;
            Scheduler.NextMoment();
            for (int i = 0, count = fixedUpdates.Count; i < count; i++)
            {
                if (fixedUpdates[i] is { } f && fixedUpdates.ComponentAt(i)! is { Started: true } component)
                {
                    try
                    {
                        f.FixedUpdate();
                    }
                    catch (Exception e)
                    {
                        ReportError(component, e);
                    }
                }
            }
            Scheduler.NextMoment();
            Scheduler.RunFixedStep();
        }
        Time.DeltaTime = scaled;

        // 4
        Scheduler.NextMoment();
        RunPendingStarts();
        var updates = _callbacks.Updates;
        for (int i = 0, count = updates.Count; i < count; i++)
        {
            if (updates[i] is { } u && updates.ComponentAt(i)! is { Started: true } component)
            {
                try
                {
                    u.Update();
                }
                catch (Exception e)
                {
                    ReportError(component, e);
                }
            }
        }

        // 5
        Scheduler.NextMoment();
        Scheduler.RunFrame();

        // 6
        var animators = _callbacks.Animators;
        for (int i = 0, count = animators.Count; i < count; i++)
        {
            if (animators[i] is { } a && animators.ComponentAt(i)! is { IsActiveAndEnabled: true } component)
            {
                try
                {
                    a.AdvanceAnimation(scaled);
                }
                catch (Exception e)
                {
                    ReportError(component, e);
                }
            }
        }

        // 7
        Draw();

        // 8
        Scheduler.NextMoment();
        Scheduler.RunEndOfFrame();

        // 9
        ApplyDestroys();
        _callbacks.Compact();
        Physics.Compact();
        Input.EndFrame();
    }

    private void RunPendingStarts()
    {
        // Start may create components; they start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            if (component.Started || component.IsDestroyed || !component.IsActiveAndEnabled)
            {
                continue;
            }
            component.Started = true;
            Call(component, static c => c.Start());
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void Draw()
    {
        RenderList.Clear();
        if (!BuildsDrawList)
        {
            foreach (var pass in _renderPasses)
            {
                pass.Settle(this);
            }
            return;
        }
        var camera = MainCamera;
        RenderList.ClearColor = camera?.BackgroundColor ?? Color.Black;
        foreach (var pass in _renderPasses)
        {
            pass.Build(this, RenderList);
        }
        var guiHandlers = _callbacks.GuiHandlers;
        for (int i = 0, count = guiHandlers.Count; i < count; i++)
        {
            if (guiHandlers[i] is { } g)
            {
                try
                {
                    g.OnGui(Gui);
                }
                catch (Exception e)
                {
                    ReportError((Component)g, e);
                }
            }
        }
    }
}
