/*
 * Runs the asset build steps selected by the first argument, or all of them when there is none.
 * The steps go in a fixed order, fonts, sprites, sounds, then music, with Sources called ahead of
 * the work that needs it. An exception in one step skips the later ones, is printed to stderr and
 * gives exit code 1.
 */
using System.Text;
using Farm.AssetTool;
using SkiaSharp;

// Farm asset tool. Usage: dotnet run --project tools/Farm.AssetTool -- [all|fetch|sprites|fonts|sounds|music|sheet] [--preview DIR]
var cmd = args.Length > 0 ? args[0] : "all";
string? preview = null;
// Stops one short of the end so that args[i + 1] exists; a trailing --preview is therefore
// ignored, and the last of several wins.
for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--preview") preview = args[i + 1];
try
{
    if (cmd is "all" or "fonts" or "sprites" or "sheet") Sources.Fetch();
    if (cmd is "all" or "fonts") Fonts.Copy();
    if (cmd is "all" or "sprites" or "sheet") Sprites(preview);
    // The check goes first because Sound.Build reads the archive at Sources.OpenSfx for the cow
    // and sheep.
    if (cmd is "all" or "sounds") { Sources.CheckOpenSfx(); Sound.Build(); }
    if (cmd is "all" or "music") { Sources.CheckDebian(); Music.Build(); }
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine("error: " + e.Message);
    Console.Error.WriteLine(e.StackTrace);
    return 1;
}

static void Sprites(string? preview)
{
    var font = Path.Combine(Sources.Cache, "expo-google-fonts-nunito-0.4.2", "package", "700Bold", "Nunito_700Bold.ttf");
    Art.Font = SKTypeface.FromFile(font);
    var all = new List<Sprite>();
    Ground.Build(all);
    Items.Build(all);
    Buildings.Build(all);
    Ui.Build(all);
    Minigame.Build(all);
    var outDir = Path.Combine(Sources.Content, "atlases");
    var placed = Atlas.Pack(all, outDir);
    Console.WriteLine($"{all.Count} sprites in {placed.Select(p => p.Atlas).Distinct().Count()} atlases");
    Atlas.ContactSheet(placed, Path.Combine(Sources.Root, "docs", "contact-sheet.png"), 100, 18);
    if (preview != null)
    {
        Directory.CreateDirectory(preview);
        foreach (var g in placed.GroupBy(p => p.S.Atlas))
            Atlas.ContactSheet(g.ToList(), Path.Combine(preview, g.Key + ".png"), 200, 8);
        Scene.Render(all, Path.Combine(preview, "scene.png"));
    }
    Docs.WriteSpriteList(all, placed, Buildings.Footprints);
}
