using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The catch volume under the ground. A forbidden object falling in ends the attempt; every other level
/// object adds to the attempt's count, and the one that reaches the level's total completes it. Each object
/// is taken the first time it falls in and never again, however many colliders it has or however often it
/// bounces out and back. Swallowed objects also add to the lifetime count behind three achievements.
/// </summary>
public sealed class DestryObjectsAndTrigger : Component
{
    public int DestroyCounter;
    public bool gameover;
    public bool gamecomplete;
    public static DestryObjectsAndTrigger? instance;

    readonly HashSet<SceneObject> taken = new();

    protected override void OnCreate() => instance = this;

    // The level's objects exist by the first frame (the level is copied as the scene is made): room for all of them
    // now, so that the set does not grow in the frames they fall in.
    protected override void OnStart() => taken.EnsureCapacity(SceneObject.FindAllWithTag("Obstacle").Count);

    /// <summary>The hole's pop and rim burst for every permitted object.</summary>
    static SwallowFeedback? Feedback => GameControllerHole.instance?.player?.GetComponent<SwallowFeedback>();

    public override void OnTriggerEnter(Collider other)
    {
        var obj = ObstacleColour.ObjectOf(other);
        if (obj.Tag != "Obstacle" || !taken.Add(obj)) return;

        if (ObstacleColour.IsForbidden(obj, PlayerControllerHole.instance?.colorMaterial))
        {
            if (gameover) return;
            gameover = true;
            SoundManager.Play(s => s.LevelFailed);
            GameControllerHole.instance?.GameOver();
            return;
        }

        DestroyCounter++;
        Feedback?.Swallowed(obj);
        if (DestroyCounter == (LevelGeneratorHole.instance?.totalSwollableObjects ?? 0))
        {
            gamecomplete = true;
            GameControllerHole.instance?.GameComplete();
            GameControllerHole.instance?.player?.FindChild("Particle System")?.GetComponent<ParticleSystem>()?.Play();
        }
        CountLifetime();
    }

    static void CountLifetime()
    {
        int total = Keys.SwallowedObjectsHole.Get() + 1;
        Keys.SwallowedObjectsHole.Set(total);
        string? achievement = total switch
        {
            1000 => GPGSIds.achievement_how_many_swallow_objects,
            3000 => GPGSIds.achievement_how_many_swallow_more_objects,
            7000 => GPGSIds.achievement_how_many_swallow_extra_objects,
            _ => null,
        };
        if (achievement != null) Leaderboard.UnlockAchievement(achievement);
    }
}
