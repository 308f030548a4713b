/*
 * Checks an animator on a UI element that turns once a second. The helper builds the world and
 * starts the looping state; the tests then advance time through the static current runtime in
 * steps of 1/60 s. One test reads the resulting rotation, the other the state's time after the
 * object is hidden and shown.
 */
using System.Numerics;

namespace Rondivex.Engine.Tests.Ui;

public class AnimatorTests
{
    static Animator Spinner(bool replay)
    {
        var w = new TestWorld();
        var o = SceneObject.Spawn("Spinner");
        o.AddComponent<RectTransform>();
        var a = o.AddComponent<Animator>();
        a.ReplayOnEnable = replay;
        a.States.Add(new AnimationState
        {
            Name = "Spin", Loop = true,
            Keys = { new AnimationKey { Time = 0, Rotation = 0 }, new AnimationKey { Time = 1, Rotation = 360 } },
        });
        a.DefaultState = "Spin";
        a.Play("Spin");
        return a;
    }

    [Fact]
    public void A_rotation_key_turns_the_element_clockwise_on_screen()
    {
        var a = Spinner(replay: false);
        // 15 / 60 s is a quarter of the loop, so the key rotation is 360 * 0.25 = 90.
        for (int i = 0; i < 15; i++) Runtime.Current.Step(1f / 60f);
        // A quarter of the way: 90 degrees clockwise seen on screen, which is -90 about the view axis.
        var turned = Vector3.Transform(Vector3.UnitX, a.Transform.LocalRotation);
        Assert.Equal(0f, turned.X, 2);
        Assert.Equal(-1f, turned.Y, 2);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Shown_again_the_default_state_starts_over_only_when_asked(bool replay, bool keepsItsTime)
    {
        var a = Spinner(replay);
        for (int i = 0; i < 20; i++) Runtime.Current.Step(1f / 60f);
        a.Object.SetActive(false);
        a.Object.SetActive(true);
        // Twenty steps give about 0.333 s. No step follows the showing, so a time above 0.3 means
        // it was kept.
        Assert.Equal(keepsItsTime, a.StateTime > 0.3f);
    }
}
