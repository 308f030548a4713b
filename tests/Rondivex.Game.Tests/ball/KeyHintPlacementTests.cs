using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests;

/// <summary>
/// The line that names the keys, shown at the start once a key was used, keeps clear of the ball the swiping hand
/// points at: it lay across the ball's lower half in a portrait window and over all of it in a wide one.
/// </summary>
public class KeyHintPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(900, 600)]
    public void The_key_hint_leaves_the_waiting_ball_in_view(int width, int height)
    {
        var host = GameRun.Start();
        host.SetScreen(width, height);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        host.KeyPress(Key.Tab);
        host.Frames(2);
        var hint = GameController.instance!.keyHint!;
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal(SteerHint.KeysText, hint.GetComponent<Text>()!.Value);
        var band = hint.GetComponent<RectTransform>()!.ScreenRect;

        var camera = Camera.Main!;
        var ball = GameController.instance.player!;
        float radius = ball.Transform.LossyScale.X * 0.5f;
        var centre = camera.WorldToScreenPoint(ball.Transform.Position);
        float r = Vector2.Distance(new Vector2(centre.X, centre.Y), Flat(camera.WorldToScreenPoint(ball.Transform.Position + camera.Transform.Right * radius)));
        bool overlaps = centre.X + r > band.X && centre.X - r < band.X + band.Width && centre.Y + r > band.Y && centre.Y - r < band.Y + band.Height;
        Assert.False(overlaps, $"{width}x{height}: the hint {band} covers the ball at ({centre.X:0}, {centre.Y:0}) r {r:0}");
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
