using System.Reflection;

namespace Rondivex.Engine;

/// <summary>
/// Marks an assembly as the app's own code (the engine, the game, the tests' own components), as opposed to the
/// libraries it uses: its settings objects are class-level state a restart puts back, and scenarios and their check
/// may name its types. The engine knows the app's assemblies by this mark, never by their names.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class AppCodeAttribute : Attribute
{
    /// <summary>True for an assembly that carries the mark.</summary>
    public static bool Marks(Assembly assembly) => !assembly.IsDynamic && assembly.IsDefined(typeof(AppCodeAttribute), inherit: false);
}
