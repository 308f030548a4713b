/*
 * Runs a world with one game object and one overlay object to show what an overlay stops. Both
 * carry a Counter, which counts updates, notes pause messages in a static list and can wait in
 * real time. The test compares the counts before, during and after the overlay.
 */
using System.Collections;

namespace Rondivex.Engine.Tests.Core;

public class OverlayTests
{
    sealed class Counter : Component
    {
        public static readonly List<string> Pauses = new();
        public int Updates;
        public bool RealWaitDone;
        public float RealWait;
        protected internal override void OnStart()
        {
            if (RealWait > 0) StartRoutine(Wait());
        }
        IEnumerator Wait()
        {
            // Written with Engine in front because the method Wait in this class hides the type of
            // the same name.
            yield return Engine.Wait.RealSeconds(RealWait);
            RealWaitDone = true;
        }
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnAppPause(bool paused) => Pauses.Add(Name + (paused ? " paused" : " resumed"));
    }

    [Fact]
    public void Under_an_overlay_only_its_objects_run_game_time_stands_still_and_the_game_hears_one_pause_and_one_resume()
    {
        var w = new TestWorld();
        Counter.Pauses.Clear();
        var game = SceneObject.Spawn("Game").AddComponent(new Counter { RealWait = 1f });
        w.Host.Frames(10);
        var card = SceneObject.Spawn("Card").AddComponent<Counter>();
        w.Runtime.ShowOverlay(card.Object);
        double gameTime = w.Runtime.GameTime;
        int gameUpdates = game.Updates;

        w.Host.Seconds(2);                        // longer than the game's real-time wait
        w.Runtime.AppPause(true);                 // the window also goes to the background ...
        w.Runtime.AppPause(false);                // ... and comes back while the card still shows
        Assert.Equal(gameUpdates, game.Updates);
        // Two seconds at 60 frames a second are 120 updates, with one frame of rounding allowed
        // either way.
        Assert.InRange(card.Updates, 119, 121);
        Assert.Equal(gameTime, w.Runtime.GameTime);
        Assert.False(game.RealWaitDone);
        // The window has come back, but the overlay still holds the pause, so the game must not
        // hear a resume yet.
        Assert.True(w.Runtime.IsAppPaused);

        SceneObject.Destroy(card.Object);
        w.Host.Frames(2);
        Assert.Equal(new[] { "Game paused", "Game resumed" }, Counter.Pauses);
        Assert.False(w.Runtime.IsAppPaused);
        Assert.True(game.Updates > gameUpdates);
        Assert.False(game.RealWaitDone);          // the two seconds under the card did not count
        // The wait had used 10 frames before the card and 2 after it; these 50 make 62, just past
        // the 60 it needs.
        w.Host.Seconds(1f - 10 / 60f);
        Assert.True(game.RealWaitDone);
    }
}
