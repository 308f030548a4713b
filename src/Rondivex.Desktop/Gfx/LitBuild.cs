using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>How a pass reads the shadow map.</summary>
internal enum ShadowLookup
{
    None,
    Hard,
    Soft,
}

/// <summary>
/// One build of the lit shader: with or without a texture read, lighting, a shadow lookup and a pattern. Each
/// surface is drawn with the build that holds only what it needs (see <see cref="Shaders.LitFragment"/>).
/// </summary>
internal readonly record struct LitBuild
{
    public const int Count = 2 * 2 * 3 * 3;

    public LitBuild(bool textured, bool lit, ShadowLookup shadows, SurfacePattern pattern)
    {
        Textured = textured;
        Lit = lit;
        // An unlit surface has no light to take away.
        Shadows = lit ? shadows : ShadowLookup.None;
        Pattern = pattern is >= SurfacePattern.None and <= SurfacePattern.Dots ? pattern : SurfacePattern.None;
    }

    public bool Textured { get; }
    public bool Lit { get; }
    public ShadowLookup Shadows { get; }
    public SurfacePattern Pattern { get; }

    /// <summary>The build for an instance of <paramref name="flags"/> (x lit, y receives shadows, z pattern) in a pass whose shadows are <paramref name="passShadows"/>.</summary>
    public static LitBuild For(bool textured, Vector4 flags, ShadowLookup passShadows) =>
        new(textured, flags.X > 0.5f, flags.Y > 0.5f ? passShadows : ShadowLookup.None, (SurfacePattern)(int)MathF.Round(flags.Z));

    /// <summary>A number from 0 to <see cref="Count"/> − 1, different for every build.</summary>
    public int Index => (((Textured ? 1 : 0) * 2 + (Lit ? 1 : 0)) * 3 + (int)Shadows) * 3 + (int)Pattern;

    /// <summary>The preprocessor lines that select this build's parts of the shader.</summary>
    public string Defines =>
        (Textured ? "#define TEXTURED\n" : "")
        + (Lit ? "#define LIT\n" : "")
        + Shadows switch { ShadowLookup.Hard => "#define SHADOWS_HARD\n", ShadowLookup.Soft => "#define SHADOWS_SOFT\n", _ => "" }
        + Pattern switch { SurfacePattern.Stripes => "#define PATTERN_STRIPES\n", SurfacePattern.Dots => "#define PATTERN_DOTS\n", _ => "" };

    public override string ToString() =>
        $"{(Textured ? "textured" : "untextured")}, {(Lit ? "lit" : "unlit")}, shadows {Shadows}, pattern {Pattern}";
}
