using Raylib_cs;
using Rondivex.Engine;
using Rondivex.Game;
using EngineImage = Rondivex.Engine.Image;

namespace Rondivex.Desktop.Tests;

/// <summary>
/// Every label of every panel, in the game's scenes and in the screens the services build, fits the control or box
/// that holds it with its margin, measured with the game's own font (its glyph data, no window needed), at the
/// window's first size and at a wide and a narrow one.
/// </summary>
public class LabelFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(450, 1000)]
    public void Every_label_fits_its_box(int width, int height)
    {
        using var fonts = new MeasuringFonts();
        var host = Start(width, height);
        var problems = new List<string>();
        foreach (var scene in new[] { "Splash", "TumblarScene", "GulporaScene" })
        {
            Assert.True(host.LoadScene(scene));
            host.Frames(3);
            Check(host.Runtime, fonts, problems);
        }
        // The screens the services make in code: with a long player's name and each house ad card.
        Keys.LevelNo.Set(12);
        var service = new LocalGamesService();
        LocalGamesService.Settings.SignIn = SignInOutcome.Succeed;
        LocalGamesService.Settings.DefaultName = "WWWWWWWWWWWWWWWW";
        service.Authenticate(_ => { });
        host.Frames(2);
        service.ReportScore(12, GPGSIds.leaderboard_rondivex, _ => { });
        host.Frames(2);
        LeaderboardView.Open(service, GPGSIds.leaderboard_rondivex);
        host.Frames(1);
        Check(host.Runtime, fonts, problems);
        LeaderboardView.Current?.Close();
        AchievementsView.Open(service);
        host.Frames(1);
        Check(host.Runtime, fonts, problems);
        AchievementsView.Current?.Close();
        SignInDialog.Open("PLAYER", _ => { });
        host.Frames(1);
        Check(host.Runtime, fonts, problems);
        SignInDialog.Current?.Cancel();
        // Every house ad card, rewarded (with its countdown line) and not.
        for (int i = 0; i < HouseAdCreatives.HoleCards.Count + HouseAdCreatives.BallCards.Count; i++)
        {
            HouseAdCard.Present(i % 2 == 0 ? new RewardedAd("test") : new InterstitialAd("test"));
            host.Frames(2);
            Check(host.Runtime, fonts, problems);
            SceneObject.Find("HouseAd")?.GetComponent<HouseAdCard>()?.ClosePressed();
            host.Frames(1);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The hole game's "swallowed / total" beside its bar keeps to one readable line for the fullest level's count; it
    /// wrapped to "10 /" over "10" once a level held ten objects.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(450, 1000)]
    public void The_hole_count_stays_on_one_line(int width, int height)
    {
        using var fonts = new MeasuringFonts();
        var host = Start(width, height);
        Assert.True(host.LoadScene("GulporaScene"));
        host.Frames(3);
        var bar = GameControllerHole.instance!.progressBar!;
        bar.SetActive(true);
        var progress = bar.GetComponent<SwallowProgress>()!;
        var canvas = progress.Object.GetComponentInParent<Canvas>()!;
        foreach (int n in new[] { 9, 10, 45 })
        {
            LevelGeneratorHole.instance!.totalSwollableObjects = n;
            DestryObjectsAndTrigger.instance!.DestroyCounter = n;
            host.Frames(1);
            var text = progress.count!;
            var box = text.Object.GetComponent<RectTransform>()!.ScreenRect;
            float px = text.FontSize * canvas.ScaleFactor;
            var fit = TextFit.Fit(text.Value, box.Width, box.Height, px, controlLabel: false, (s, size) => fonts.Measure(s, size, text.Bold));
            Assert.True(fit.Lines.Count == 1 && fit.Size >= px * TextFit.LeastShare,
                $"{width}x{height} \"{text.Value}\": {fit.Lines.Count} lines at {fit.Size:0.#} of {px:0.#} px");
        }
    }

    static HeadlessHost Start(int width, int height)
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        Log.EchoToConsole = false;
        var host = GameApp.StartHeadless(width: width, height: height);
        Rng.Seed(5);
        ConnectivityProbe.Address = "http://127.0.0.1:9/";
        return host;
    }

    /// <summary>Each text under a canvas, shown or hidden, laid out as the renderer lays it out.</summary>
    static void Check(Runtime runtime, MeasuringFonts fonts, List<string> problems)
    {
        foreach (var root in runtime.Roots)
            foreach (var canvas in root.GetComponentsInChildren<Canvas>(includeInactive: true))
                foreach (var text in canvas.Object.GetComponentsInChildren<Text>(includeInactive: true))
                {
                    if (string.IsNullOrEmpty(text.Value) || text.Object.GetComponent<RectTransform>() is not { } rt) continue;
                    var box = rt.ScreenRect;
                    float px = text.FontSize * canvas.ScaleFactor;
                    bool control = text.Object.GetComponent<Button>() != null || text.Object.Parent?.GetComponent<Button>() != null;
                    var fit = TextFit.Fit(text.Value, box.Width, box.Height, px, control, (s, size) => fonts.Measure(s, size, text.Bold));
                    float room = box.Width - 2 * TextFit.SideMargin(box.Width, box.Height, control);
                    float widest = fit.Widths.Count > 0 ? fit.Widths.Max() : 0f;
                    float tall = fit.Lines.Count * fit.Size * TextFit.LineHeight;
                    // A text may pass its box's height by a little of its line spacing, not by a line.
                    if (widest > room + 0.5f || tall > box.Height + fit.Size * 0.5f)
                        problems.Add($"{runtime.ScreenWidth}x{runtime.ScreenHeight} {text.Object.Path}: \"{text.Value}\" at {fit.Size:0.#} px in " +
                                     $"{fit.Lines.Count} lines is {widest:0} x {tall:0} in {room:0} x {box.Height:0}");
                }
    }
}
