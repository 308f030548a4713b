using System.Reflection;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The launcher's calls into the games service's live instance (<see cref="Leaderboard.Instent"/>), by the
/// operation's name, so that the launcher works with whichever views the service offers in this build.
/// </summary>
internal static class GamesServiceCall
{
    public static void Call(string operation)
    {
        var service = Leaderboard.Instent;
        if (service == null || service.IsDestroyed)
        {
            Log.Warning($"launcher: no games service is running; {operation} is not done");
            return;
        }
        if (typeof(Leaderboard).GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) == null)
        {
            Log.Warning($"launcher: the games service offers no {operation} in this build");
            return;
        }
        MessageDispatcher.InvokeOn(service, operation, null, hasArgument: false, reportMissing: true);
    }
}
