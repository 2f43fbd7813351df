/*
 * Supplies the asset tool with its inputs: paths inside the repository, unpacked npm packages,
 * Debian programs and decoded emoji images. The paths hang off Root, which is searched for once
 * and then remembered. Fetch fills the cache folder through Run, and Emoji reads from that folder,
 * so Fetch has to have succeeded once before an emoji can be loaded. The two Check methods only
 * test that files exist and throw with an install hint; they install nothing.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Farm.AssetTool;

/// <summary>Locates the repo, fetches the npm sources into tools/.cache and checks the Debian tools.</summary>
public static class Sources
{
    public static readonly (string Package, string Dir)[] NpmPackages =
    [
        ("@lobehub/fluent-emoji-3d@1.1.0", "lobehub-fluent-emoji-3d-1.1.0"),
        ("@expo-google-fonts/baloo-2@0.4.2", "expo-google-fonts-baloo-2-0.4.2"),
        ("@expo-google-fonts/nunito@0.4.2", "expo-google-fonts-nunito-0.4.2"),
    ];

    public static readonly (string Command, string DebianPackage)[] DebianTools =
    [
        ("fluidsynth", "fluidsynth"),
        ("sox", "sox"),
        ("oggenc", "vorbis-tools"),
    ];

    public const string SoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";
    /// <summary>The recorded effects of Debian's openttd-opensfx: one archive of WAV files, each naming its own licence.</summary>
    public const string OpenSfx = "/usr/share/games/openttd/baseset/opensfx/opensfx.cat";

    static string? _root;

    public static string Root
    {
        get
        {
            if (_root != null) return _root;
            // The current directory is tried first, so a tool started inside one checkout but
            // built in another works on the one it was started in.
            foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            {
                // Climbs parent by parent; d becomes null once the filesystem root has been passed
                // without a match.
                var d = new DirectoryInfo(start);
                while (d != null && !File.Exists(Path.Combine(d.FullName, "Farm.sln"))) d = d.Parent;
                if (d != null) return _root = d.FullName;
            }
            throw new InvalidOperationException("Run the tool inside the repository (no Farm.sln found above the current folder).");
        }
    }

    public static string Cache => Path.Combine(Root, "tools", ".cache");
    public static string Content => Path.Combine(Root, "content");
    public static string EmojiDir => Path.Combine(Cache, "lobehub-fluent-emoji-3d-1.1.0", "package", "assets");

    /// <summary>npm pack every source package that is not unpacked yet.</summary>
    public static void Fetch()
    {
        Directory.CreateDirectory(Cache);
        var gi = Path.Combine(Cache, ".gitignore");
        // Ignores everything in the cache except this file, which keeps downloads out of git.
        if (!File.Exists(gi)) File.WriteAllText(gi, "*\n!.gitignore\n");
        foreach (var (package, dir) in NpmPackages)
        {
            var target = Path.Combine(Cache, dir);
            // npm tarballs unpack into a top-level "package" folder, and its presence alone marks
            // the source as done. Delete that folder to force a new unpack.
            if (Directory.Exists(Path.Combine(target, "package"))) continue;
            var tgz = dir + ".tgz";
            // A tarball already in the cache is reused, so npm and the network are needed only
            // when it is absent.
            if (!File.Exists(Path.Combine(Cache, tgz)))
            {
                Console.WriteLine($"npm pack {package}");
                if (Run("npm", $"pack {package}", Cache) != 0)
                    throw new InvalidOperationException($"Missing source: npm package {package}. Install Node.js/npm and make the npm registry reachable, or unpack {tgz} into tools/.cache/{dir}/.");
            }
            // tar -C does not create its destination, so the folder must exist first. Both names
            // in the tar call are relative to Cache, its working directory.
            Directory.CreateDirectory(target);
            if (Run("tar", $"xzf {tgz} -C {dir}", Cache) != 0) throw new InvalidOperationException($"Cannot unpack {tgz}");
        }
    }

    public static void CheckOpenSfx()
    {
        if (!File.Exists(OpenSfx))
            throw new InvalidOperationException($"Missing source for the animal recordings: {OpenSfx}. Install with: apt-get install -y openttd-opensfx");
    }

    public static void CheckDebian()
    {
        // Gathers every gap before throwing, so one run reports them all.
        var missing = new List<string>();
        foreach (var (cmd, pkg) in DebianTools)
            if (Which(cmd) == null) missing.Add($"{cmd} (Debian package {pkg})");
        if (!File.Exists(SoundFont)) missing.Add($"{SoundFont} (Debian package fluid-soundfont-gm)");
        if (missing.Count > 0)
            throw new InvalidOperationException("Missing tools for sound/music: " + string.Join(", ", missing) +
                                                ". Install with: apt-get install -y fluidsynth fluid-soundfont-gm sox vorbis-tools");
    }

    /// <summary>
    /// Returns the first match in PATH order, or null if no entry holds the file.
    /// </summary>
    public static string? Which(string cmd)
    {
        foreach (var p in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(p, cmd);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>
    /// Returns the exit code and leaves judging it to the caller; an executable that cannot be
    /// started throws instead. With quiet set, output is captured and shown only on a nonzero exit.
    /// </summary>
    public static int Run(string exe, string args, string? cwd = null, bool quiet = true)
    {
        var psi = new ProcessStartInfo(exe, args) { WorkingDirectory = cwd ?? Root, RedirectStandardOutput = quiet, RedirectStandardError = quiet };
        using var p = Process.Start(psi)!;
        if (quiet)
        {
            // Both pipes are drained while the process runs. Waiting first could hang, since a
            // child blocks once a pipe's buffer is full.
            var o = p.StandardOutput.ReadToEndAsync();
            var e = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0) Console.Error.WriteLine($"{exe} {args}\n{o.Result}\n{e.Result}");
        }
        else p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// Holds full-size bitmaps by code point and serves as its own lock. Callers receive the cached
    /// instance itself, so they must not dispose it or draw on it.
    /// </summary>
    static readonly Dictionary<string, SKBitmap> EmojiCache = new();

    /// <summary>A Fluent Emoji 3D image by code point ("1f404"), 256 px.</summary>
    public static SKBitmap Emoji(string cp)
    {
        lock (EmojiCache)
        {
            if (EmojiCache.TryGetValue(cp, out var b)) return b;
            var f = Path.Combine(EmojiDir, cp + ".webp");
            // Some emoji are stored under a name with the variation selector: "2764" falls back to
            // "2764-fe0f.webp".
            if (!File.Exists(f)) f = Path.Combine(EmojiDir, cp + "-fe0f.webp");
            if (!File.Exists(f)) throw new FileNotFoundException($"Emoji {cp} not found in {EmojiDir} (run the tool's fetch step: npm @lobehub/fluent-emoji-3d@1.1.0)");
            using var raw = SKBitmap.Decode(f) ?? throw new InvalidOperationException("cannot decode " + f);
            var o = Art.New(raw.Width, raw.Height);
            using (var c = new SKCanvas(o)) c.DrawBitmap(raw, 0, 0);
            EmojiCache[cp] = o;
            return o;
        }
    }

    /// <summary>Emoji scaled to a square size.</summary>
    public static SKBitmap Emoji(string cp, int size) => Art.Resize(Emoji(cp), size, size);
}
