using Rondivex.Server.Verification;

namespace Rondivex.Server;

/// <summary>The games server, or with "verify" one of its verification workers.</summary>
public partial class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == VerifyCommand.Name) return VerifyCommand.Run(args);
        ServerApp.Build(args).Run();
        return 0;
    }
}
