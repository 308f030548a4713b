using Rondivex.Engine;

namespace Rondivex.Game.Tests.services;

/// <summary>The launcher's two panels that the games service shows and hides, registered as the launcher registers them.</summary>
public sealed class LauncherStandIn : Component
{
    public SceneObject? LoadingPanelAchivement;
    public SceneObject? NoInternetPanel;

    protected override void OnCreate() => GamesServicePanels.Current = new GamesServicePanels(this, LoadingPanelAchivement, NoInternetPanel);

    /// <summary>A scene with the games service and the stand-in launcher ("Launcher") and one without a launcher ("Other").</summary>
    public static void AddScenes(ContentLibrary c)
    {
        c.AddText("Scenes/Launcher.json", """
            {"objects":[
              {"name":"Leaderboard","components":[{"type":"Leaderboard"}]},
              {"name":"Launcher","components":[{"type":"LauncherStandIn","LoadingPanelAchivement":{"ref":"Launcher/Loading"},"NoInternetPanel":{"ref":"Launcher/NoInternet"}}],
               "children":[{"name":"Loading","active":false},{"name":"NoInternet","active":false}]}
            ]}
            """);
        c.AddText("Scenes/Other.json", """{"objects":[{"name":"Leaderboard","components":[{"type":"Leaderboard"}]}]}""");
    }
}
