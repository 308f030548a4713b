using Rondivex.Engine;

namespace Rondivex.Game.Tests.services.online;

public class FileTokenVaultTests
{
    [Fact]
    public void Tokens_are_kept_per_server_and_player_and_a_damaged_file_is_kept_aside_not_lost()
    {
        using var folder = new TempFolder();
        Log.EchoToConsole = false;
        Log.ClearMemory();
        var vault = new FileTokenVault(folder.Path);
        var file = Path.Combine(folder.Path, FileTokenVault.FileName);
        Assert.True(vault.Write("https://a.example/", "p1", "label", "tok-aaaaaaaaaaaaaaaa"));
        Assert.True(vault.Write("https://b.example/", "p1", "label", "tok-bbbbbbbbbbbbbbbb"));
        Assert.Equal("tok-aaaaaaaaaaaaaaaa", vault.Read("https://a.example/", "p1"));
        Assert.Equal("tok-bbbbbbbbbbbbbbbb", vault.Read("https://b.example/", "p1"));
        Assert.Null(vault.Read("https://a.example/", "p2"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(file));

        File.WriteAllText(file, "{\"tokens\": [ not json");
        Assert.Null(vault.Read("https://a.example/", "p1"));
        Assert.Null(vault.Read("https://a.example/", "p1"));
        Assert.Single(Log.Snapshot(), l => l.Text.Contains("cannot be read"));

        Assert.True(vault.Write("https://a.example/", "p3", "label", "tok-cccccccccccccccc"));
        Assert.Equal("tok-cccccccccccccccc", vault.Read("https://a.example/", "p3"));
        Assert.Equal("{\"tokens\": [ not json", File.ReadAllText(file + ".unreadable"));
    }
}
