namespace Rondivex.Engine;

/// <summary>Scene loading for game code, on the current runtime.</summary>
public static class Scenes
{
    public static string ActiveName => Runtime.Current.ActiveSceneName;
    public static void Load(string name) => Runtime.Current.LoadScene(name);
    public static SceneLoadOperation LoadAsync(string name) => Runtime.Current.LoadSceneAsync(name);
}

/// <summary>Stored templates loaded by resource path, such as "Tumblar/12".</summary>
public static class Templates
{
    /// <summary>The shared template at <paramref name="path"/>, or null with an error line naming the path and the reason.</summary>
    public static SceneObject? Load(string path) => Runtime.Current.Content.GetTemplate(path);
}
