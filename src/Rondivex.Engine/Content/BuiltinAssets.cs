namespace Rondivex.Engine;

/// <summary>Makes the engine's own pictures and sounds findable by name in every content library.</summary>
internal static class BuiltinAssets
{
    public static void AddProviders(AssetLibrary assets)
    {
        assets.AddProvider<Sprite>(BuiltinSprites.Create);
        assets.AddProvider<AudioClip>(BuiltinClips.Find);
    }
}
