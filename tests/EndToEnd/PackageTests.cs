using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace MeadowHop.EndToEnd;

/// <summary>
/// The Debian package tools/release.sh makes beside the linux-x64 download (named by MEADOWHOP_PACKAGE; .ci/run builds
/// it): what lintian and the AppStream and desktop-entry validators say of it, its icons, and a real install, start
/// and removal in a clean Debian 12 root.
/// </summary>
public sealed class PackageTests(ITestOutputHelper output)
{
    // What lintian may still say, each with why it stays. Anything else it reports (and any warning or error) fails.
    private static readonly Dictionary<string, string> KnownTags = new()
    {
        // Raylib comes built from its NuGet package; we do not link it ourselves.
        ["hardening-no-bindnow"] = "libraylib.so is the prebuilt library from the Raylib-cs package",
        // The native executable is linked by the .NET toolchain, which calls no fortifiable C functions of its own.
        ["hardening-no-fortify-functions"] = "NativeAOT links the executable; the C library calls are the runtime's",
        ["spelling-error-in-binary"] = "words inside the .NET runtime and raylib, not ours",
        // Experimental: private executables in /usr/lib/<package> are how Debian games ship beside private libraries.
        ["executable-in-usr-lib"] = "the game sits beside its private raylib in /usr/lib/meadow-hop",
        ["exit-in-shared-library"] = "raylib calls exit() when the window library cannot start",
    };

    [PackageFact]
    public void Lintian_finds_no_error_and_no_warning_in_the_package()
    {
        if (!Programs.OnPath("lintian")) Assert.Fail("lintian is not installed (apt-get install lintian)");
        var (code, stdout, stderr) = Programs.Run("lintian", ["--pedantic", "--display-info", "--display-experimental", "--no-tag-display-limit", Deb()], 300_000);
        output.WriteLine(stdout);
        Assert.True(code == 0, $"lintian ended with {code}: {stdout}{stderr}");
        var tags = stdout.Split('\n').Where(l => l.Length > 2 && l[1] == ':' && l[0] != 'N').ToList();
        Assert.DoesNotContain(tags, l => l.StartsWith("E:", StringComparison.Ordinal) || l.StartsWith("W:", StringComparison.Ordinal));
        var unknown = tags.Where(l => !KnownTags.ContainsKey(l.Split(' ')[2])).ToList();
        Assert.True(unknown.Count == 0, "lintian says what no one has looked at yet:\n" + string.Join('\n', unknown));
    }

    [PackageFact]
    public void The_desktop_entry_the_metainfo_and_the_icons_share_one_application_id_and_validate()
    {
        var root = Unpack();
        var id = File.ReadAllText(Path.Combine(Programs.Repository, "tools", "release", "app-id")).Trim();
        var desktop = Path.Combine(root, "usr", "share", "applications", id + ".desktop");
        var metainfo = Path.Combine(root, "usr", "share", "metainfo", id + ".metainfo.xml");
        Assert.True(File.Exists(desktop), $"no {desktop}");
        Assert.True(File.Exists(metainfo), $"no {metainfo}");

        var lines = File.ReadAllLines(desktop);
        Assert.Contains("Icon=" + id, lines);
        Assert.Contains("Exec=meadow-hop", lines);
        var (dcode, dout, derr) = Programs.Run("desktop-file-validate", [desktop], 30_000);
        Assert.True(dcode == 0 && dout.Trim().Length == 0, $"desktop-file-validate: {dout}{derr}");

        var xml = System.Xml.Linq.XDocument.Load(metainfo).Root!;
        Assert.Equal(id, xml.Element("id")!.Value);
        Assert.Equal(id + ".desktop", xml.Element("launchable")!.Value);
        // The newest release is the version the game itself reports.
        var (_, help, _) = Programs.Run(Path.Combine(root, "usr", "lib", "meadow-hop", "MeadowHop"), ["--help"], 30_000);
        Assert.Equal("Meadow Hop " + xml.Element("releases")!.Elements("release").First().Attribute("version")!.Value, help.Split('\n')[0].Trim());
        // English, Russian and Ukrainian: a summary and the same number of paragraphs and points in each.
        foreach (var lang in new[] { "ru", "uk" })
        {
            Assert.Contains(xml.Elements("summary"), s => (string?)s.Attribute(System.Xml.Linq.XNamespace.Xml + "lang") == lang);
            foreach (var part in new[] { "p", "li" })
                Assert.Equal(xml.Element("description")!.Descendants(part).Count(e => e.Attribute(System.Xml.Linq.XNamespace.Xml + "lang") == null),
                    xml.Element("description")!.Descendants(part).Count(e => (string?)e.Attribute(System.Xml.Linq.XNamespace.Xml + "lang") == lang));
        }
        // Each screenshot is one the scripted round took, kept in the repository at the size the metainfo says.
        foreach (var image in xml.Descendants("image"))
        {
            var file = Path.Combine(Programs.Repository, "tools", "release", "screenshots", Path.GetFileName(new Uri(image.Value).AbsolutePath));
            Assert.True(File.Exists(file), $"the screenshot {image.Value} is not in tools/release/screenshots");
            Assert.Equal($"{image.Attribute("width")!.Value}x{image.Attribute("height")!.Value}", Programs.Run("identify", ["-format", "%wx%h", file], 30_000).Out);
        }

        if (!Programs.OnPath("appstreamcli")) Assert.Fail("appstreamcli is not installed (apt-get install appstream)");
        var (acode, aout, aerr) = Programs.Run("appstreamcli", ["validate", "--no-net", "--pedantic", metainfo], 60_000);
        output.WriteLine(aout + aerr);
        Assert.True(acode == 0, $"appstreamcli validate ended with {acode}: {aout}{aerr}");
        Assert.DoesNotContain(aout.Split('\n'), l => l.StartsWith("W:", StringComparison.Ordinal) || l.StartsWith("E:", StringComparison.Ordinal));
    }

    [PackageFact]
    public void Its_icons_are_every_hicolor_size_drawn_at_whole_pixel_scales_in_the_games_palette()
    {
        var root = Unpack();
        var id = File.ReadAllText(Path.Combine(Programs.Repository, "tools", "release", "app-id")).Trim();
        string Icon(int size) => Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", id + ".png");
        using var palette = JsonDocument.Parse(File.ReadAllText(Path.Combine(Programs.Repository, "src", "Game", "Assets", "Art", "palette.json")));
        var colours = palette.RootElement.GetProperty("colors").EnumerateObject().Select(c => Picture.Rgb(c.Value.GetString()!)).ToHashSet();

        int[] sizes = [16, 22, 24, 32, 36, 48, 64, 72, 96, 128, 192, 256, 512];
        var pictures = sizes.ToDictionary(s => s, s => Rgba.Read(Icon(s)));
        foreach (var (size, icon) in pictures)
        {
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // Not resampled: each pixel is fully clear or fully one of the palette's colours, none blended.
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var (r, g, b, a) = icon[x, y];
                    Assert.True(a == 0 || (a == 255 && colours.Contains((r, g, b))), $"{size} px icon: pixel ({x}, {y}) is #{r:x2}{g:x2}{b:x2} at alpha {a}, not the palette");
                }
        }
        // The large sizes are a smaller one with each pixel repeated whole.
        foreach (var (big, small) in new[] { (72, 36), (96, 48), (128, 64), (192, 64), (256, 64), (512, 64) })
        {
            int k = big / small;
            for (int y = 0; y < big; y++)
                for (int x = 0; x < big; x++)
                    Assert.True(pictures[big][x, y] == pictures[small][x / k, y / k], $"the {big} px icon is not the {small} px one at {k}x (pixel {x}, {y})");
        }
    }

    [PackageFact(InCleanRoot = true)]
    public void The_package_installs_starts_from_its_menu_entry_and_leaves_nothing_behind_in_a_clean_Debian_root()
    {
        var script = Path.Combine(Programs.Repository, "tools", "packaging", "try-deb.sh");
        var (code, stdout, stderr) = Programs.Run(script, [Deb()], 900_000);
        output.WriteLine(stdout + stderr);
        Assert.True(code == 0, $"{script} failed:\n{stdout}{stderr}");
        Assert.Contains("ok: nothing is left behind but the player's settings folder", stdout);
    }

    private static string Deb() => PackageFactAttribute.Deb
        ?? throw new InvalidOperationException("MEADOWHOP_PACKAGE names no package (.ci/run builds one with tools/release.sh linux-x64)");

    private static string? unpacked;

    /// <summary>The package's files, unpacked once into a folder of their own.</summary>
    private static string Unpack()
    {
        lock (KnownTags)
        {
            if (unpacked != null) return unpacked;
            var dir = Game.TempFolder();
            var (code, _, err) = Programs.Run("dpkg-deb", ["-x", Deb(), dir], 60_000);
            Assert.True(code == 0, "dpkg-deb -x: " + err);
            return unpacked = dir;
        }
    }
}

/// <summary>An RGBA picture decoded through ImageMagick, alpha kept.</summary>
public sealed class Rgba
{
    private readonly byte[] px;
    private Rgba(int w, int h, byte[] px) { Width = w; Height = h; this.px = px; }
    public int Width { get; }
    public int Height { get; }
    public (int R, int G, int B, int A) this[int x, int y] { get { int i = (y * Width + x) * 4; return (px[i], px[i + 1], px[i + 2], px[i + 3]); } }

    public static Rgba Read(string png)
    {
        var size = Programs.Run("identify", ["-format", "%w %h", png], 30_000).Out.Split(' ').Select(int.Parse).ToArray();
        var psi = new ProcessStartInfo("convert") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { png, "-depth", "8", "rgba:-" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0 && ms.Length == size[0] * size[1] * 4, $"convert could not read {png}");
        return new Rgba(size[0], size[1], ms.ToArray());
    }
}

/// <summary>
/// A test of the built Debian package in MEADOWHOP_PACKAGE. Skipped with the reason when it is not named, except in CI,
/// where a missing package fails.
/// </summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public static string? Deb => Environment.GetEnvironmentVariable("MEADOWHOP_PACKAGE") is { Length: > 0 } d ? Path.GetFullPath(d) : null;

    /// <summary>The test installs the package in a Debian root of its own: it needs root, debootstrap and Xvfb.</summary>
    public bool InCleanRoot { get; set; }

    public override string? Skip
    {
        get
        {
            bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
            if (base.Skip != null) return base.Skip;
            if (!OperatingSystem.IsLinux()) return "The Debian package is checked on Linux.";
            if (Deb == null && !ci) return "No package to test: tools/release.sh linux-x64, then MEADOWHOP_PACKAGE=$PWD/dist/meadow-hop_<version>_amd64.deb.";
            if (!Programs.OnPath("dpkg-deb") || !Programs.OnPath("convert")) return "dpkg-deb or ImageMagick is missing: the package cannot be looked into here.";
            if (InCleanRoot && Environment.UserName != "root") return "Installing the package in a Debian root of its own (chroot) needs root.";
            if (InCleanRoot && !(Programs.OnPath("debootstrap") && Programs.OnPath("Xvfb"))) return "debootstrap or Xvfb is missing: no clean Debian root to install the package in.";
            return null;
        }
        set => base.Skip = value;
    }
}
