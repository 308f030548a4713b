namespace Rondivex.Engine;

/// <summary>
/// Pausing the app. A host pauses it while its window is in the background (<see cref="AppPause"/>); an
/// overlay (a full-screen ad) pauses it while it has the screen to itself, as a phone pauses an app under
/// another one. Paused, the game hears <see cref="Component.OnAppPause"/>(true) once, its sound is held, and
/// under an overlay only the overlay's own objects run: no game time passes, no routine, invocation or physics
/// step of the game runs, work handed back from other threads waits, and time the game did not see is taken
/// out of its real-time waits. When both end, the game hears OnAppPause(false) once.
/// </summary>
internal sealed class AppPausing
{
    readonly Runtime runtime;
    readonly FrameLists frames;
    bool inBackground;
    double overlaySince;

    internal AppPausing(Runtime runtime, FrameLists frames)
    {
        this.runtime = runtime;
        this.frames = frames;
    }

    /// <summary>The object tree that has the app to itself, or null.</summary>
    internal SceneObject? Overlay { get; private set; }

    /// <summary>In the background or under an overlay.</summary>
    internal bool IsAppPaused => inBackground || Overlay != null;

    /// <summary>The host's window went to the background (true) or came back (false).</summary>
    internal void AppPause(bool paused)
    {
        bool was = IsAppPaused;
        inBackground = paused;
        if (IsAppPaused != was) NotifyAppPause(IsAppPaused, except: null);
    }

    /// <summary>Gives the app to <paramref name="root"/> until it is destroyed; the rest of the world holds still.</summary>
    internal void ShowOverlay(SceneObject root)
    {
        runtime.EnsureMainThread("showing an overlay");
        if (Overlay != null && !ReferenceEquals(Overlay, root))
        {
            Log.Warning($"overlay '{root.Name}' asked for while '{Overlay.Name}' shows; it waits behind it");
            return;
        }
        bool was = IsAppPaused;
        Overlay = root;
        overlaySince = runtime.RealTime;
        Log.Info($"app paused under overlay '{root.Name}'");
        if (!was) NotifyAppPause(true, except: root);
    }

    internal void EndOverlayIfGone()
    {
        if (Overlay == null || (!Overlay.PendingDestroy && Overlay.InWorld)) return;
        var ended = Overlay;
        Overlay = null;
        // The frame that ends the overlay is the overlay's; the game's real-time waits did not see any of it.
        runtime.Routines.DelayRealTimeWaits(runtime.RealTime - runtime.RealFrameDelta - overlaySince, ended);
        Log.Info($"app resumed after overlay '{ended.Name}'");
        if (!IsAppPaused) NotifyAppPause(false, except: ended);
    }

    /// <summary>One frame in which only the overlay's objects run, on real time; the game's time stands still.</summary>
    internal void StepUnderOverlay()
    {
        var overlay = Overlay!;
        runtime.GameClock.HoldGameTime();
        frames.RunPendingStarts(overlay);
        ForSystemsUnderOverlay(s => s.BeforeFrame());
        frames.Update.ForEach(c => { if (c.Object.IsUnder(overlay)) c.OnUpdate(); });
        ForSystemsUnderOverlay(s => s.Update(0f));
        runtime.Routines.ResumeFrame(overlay);
        frames.AfterFrame.ForEach(c => { if (c.Object.IsUnder(overlay)) c.OnAfterFrame(); });
        ForSystemsUnderOverlay(s => s.AfterFrame());
        runtime.Routines.ResumeEndOfFrame(overlay);
        runtime.Lifecycle.ProcessDestroyQueue();
        runtime.Input.EndFrame();
    }

    void ForSystemsUnderOverlay(Action<IRuntimeSystem> call) => runtime.ForSystems(s => { if (s.RunsUnderOverlay) call(s); });

    /// <summary>Runs work handed back from other threads now, between frames, unless an overlay holds the app.</summary>
    internal void RunPosted()
    {
        EndOverlayIfGone();
        if (Overlay == null) runtime.MainThread.Drain();
    }

    /// <summary>Tells every live component, except an overlay's own, and every subsystem that the app paused or resumed.</summary>
    void NotifyAppPause(bool paused, SceneObject? except)
    {
        foreach (var root in runtime.World.Roots.ToArray())
            foreach (var obj in root.SelfAndDescendants().ToArray())
            {
                if (!obj.ActiveInHierarchy || (except != null && obj.IsUnder(except))) continue;
                foreach (var c in obj.components.ToArray())
                {
                    if (!c.Created || c.IsDestroyed) continue;
                    try { c.OnAppPause(paused); }
                    catch (Exception e) { Log.Error($"{c}: {e}"); }
                }
            }
        runtime.ForSystems(s => s.AppPause(paused));
    }
}
