/*
 * Compares the packaging files with constants of the game's code by reading them as text or XML
 * from the source tree, not from the test's output folder. Everything starts from the repository
 * root, found once when the class is first used; the tests share only that path and the packaging
 * folder under it, so they can run in any order. Two small readers turn the desktop entry and the
 * metainfo into a dictionary and an XML root for the tests to query. The version check goes
 * further and starts the built program to read what it prints.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Rondivex.Game;

namespace Rondivex.App.Tests;

/// <summary>
/// The files under packaging/ say about the game what the code says: the application id, the window's class,
/// the command, the version and its release notes, the options, the screenshots they show. (Building and
/// installing the packages is packaging/test-install.sh, a step of .ci/run: it installs into the system.)
/// </summary>
public class PackagingFilesTests
{
    /// <summary>
    /// Must stay above Packaging: static fields are initialized in the order they are written, and
    /// Packaging is built from this one.
    /// </summary>
    static readonly string Root = FindRoot();
    static readonly string Packaging = Path.Combine(Root, "packaging");

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds the solution file.
    /// </summary>
    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rondivex.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Rondivex.sln) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Keeps the lines with "=", so group headers without one drop out, and splits at the first "="
    /// only, so a value may contain more. A key that occurs twice makes ToDictionary throw.
    /// </summary>
    static Dictionary<string, string> DesktopEntry()
    {
        var path = Path.Combine(Packaging, AppIdentity.Id + ".desktop");
        Assert.True(File.Exists(path), "the desktop entry must be named after the application id: " + path);
        return File.ReadLines(path).Where(l => l.Contains('=') && !l.StartsWith('#'))
            .Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
    }

    static XElement Metainfo() => XDocument.Load(Path.Combine(Packaging, AppIdentity.Id + ".metainfo.xml")).Root!;

    [Fact]
    public void The_desktop_entry_names_the_game_as_the_code_does()
    {
        var entry = DesktopEntry();
        Assert.Equal(AppIdentity.Id, entry["Icon"]);
        Assert.Equal(AppIdentity.WindowClass, entry["StartupWMClass"]);
        Assert.Equal(AppIdentity.PackageName, entry["Exec"].Split(' ')[0]);
        Assert.Equal(AppIdentity.PackageName, entry["TryExec"]);
        Assert.Equal("Game;ArcadeGame;", entry["Categories"]);
        Assert.NotEmpty(entry["Keywords"].Split(';', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_metainfo_describes_this_game_and_this_version()
    {
        var m = Metainfo();
        Assert.Equal(AppIdentity.Id, m.Element("id")!.Value);
        Assert.Equal(AppIdentity.Id + ".desktop", m.Element("launchable")!.Value);
        Assert.Equal(AppIdentity.Id, m.Element("icon")!.Value);
        Assert.Equal(AppIdentity.PackageName, m.Element("provides")!.Element("binary")!.Value);
        // The first release in document order counts as the newest; dates are not compared, so a
        // new release goes on top.
        var newest = m.Element("releases")!.Elements("release").First();
        Assert.Equal(AppIdentity.ReleaseVersion, newest.Attribute("version")!.Value);

        // The Debian changelog's newest entry is the same release, on the same day.
        var first = File.ReadLines(Path.Combine(Packaging, "changelog")).First();
        Assert.StartsWith($"{AppIdentity.PackageName} ({AppIdentity.ReleaseVersion}) ", first, StringComparison.Ordinal);
        var signed = File.ReadLines(Path.Combine(Packaging, "changelog")).First(l => l.StartsWith(" -- ", StringComparison.Ordinal));
        // The search starts at 4, just past " -- ", and the date begins after the next double
        // space. DateTimeOffset keeps the written offset, so the day compared below is the one in
        // the changelog, not the UTC day.
        var date = DateTimeOffset.Parse(signed[(signed.IndexOf("  ", 4, StringComparison.Ordinal) + 2)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(newest.Attribute("date")!.Value, date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Each_screenshot_is_a_picture_in_the_docs_of_the_size_it_claims()
    {
        var images = Metainfo().Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            // The last segment of the address is the file name, without any query.
            var file = Path.Combine(Root, "docs", "screenshots", new Uri(image.Value).Segments[^1]);
            Assert.True(File.Exists(file), image.Value + " is not in docs/screenshots");
            // A PNG's size is in its header: 8 bytes of signature, the IHDR chunk's length and type, then width and height.
            var head = new byte[24];
            using (var s = File.OpenRead(file)) s.ReadExactly(head);
            // Width is at 8 + 4 + 4 = 16 and height at 20, both big-endian: bytes 00 00 05 00 read
            // as 1280.
            Assert.Equal(image.Attribute("width")!.Value, BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(image.Attribute("height")!.Value, BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void The_manual_page_documents_every_option()
    {
        // The page's source may write a hyphen as "\-", so "\-\-version" becomes "--version"
        // before the search.
        var page = File.ReadAllText(Path.Combine(Packaging, "rondivex.6")).Replace(@"\-", "-", StringComparison.Ordinal);
        var options = Regex.Matches(GameOptions.Usage, @"^\s+(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        // Shows that the pattern still finds options; with an empty list the loop below would pass
        // without checking anything.
        Assert.Contains("--version", options);
        foreach (var option in options) Assert.True(page.Contains(option, StringComparison.Ordinal), option + " is not in the manual page");
    }

    [Fact]
    public void The_program_reports_the_version_from_the_build_properties()
    {
        var props = XDocument.Load(Path.Combine(Root, "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value;
        Assert.Equal(version, AppIdentity.ReleaseVersion);

        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rondivex.dll"));
        psi.ArgumentList.Add("--version");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Output is read to its end before waiting, since a child blocked on a full pipe would
        // never exit.
        var output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        // A "+" and lowercase hex digits may follow the version: for 1.2.0, "Rondivex 1.2.0+3fa9"
        // passes and "Rondivex 1.2.0-rc" fails.
        Assert.Matches(@"^Rondivex " + Regex.Escape(version) + @"(\+[0-9a-f]+)?$", output);
    }
}
