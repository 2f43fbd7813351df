/*
 * Copies three font files and their two licence texts from the download cache into the content
 * folders, under the names used there. `Copy` expects the unpacked packages to be in the cache
 * already.
 */
namespace Farm.AssetTool;

public static class Fonts
{
    public static void Copy()
    {
        var dir = Path.Combine(Sources.Content, "fonts");
        var lic = Path.Combine(Sources.Content, "licenses");
        // Does nothing if the folder exists, so repeated runs are fine.
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(lic);
        var baloo = Path.Combine(Sources.Cache, "expo-google-fonts-baloo-2-0.4.2", "package");
        var nunito = Path.Combine(Sources.Cache, "expo-google-fonts-nunito-0.4.2", "package");
        // Passing true replaces an earlier copy. A missing source file throws, and the copies
        // after it are not made.
        File.Copy(Path.Combine(baloo, "800ExtraBold", "Baloo2_800ExtraBold.ttf"), Path.Combine(dir, "Baloo2-ExtraBold.ttf"), true);
        File.Copy(Path.Combine(nunito, "700Bold", "Nunito_700Bold.ttf"), Path.Combine(dir, "Nunito-Bold.ttf"), true);
        File.Copy(Path.Combine(nunito, "900Black", "Nunito_900Black.ttf"), Path.Combine(dir, "Nunito-Black.ttf"), true);
        File.Copy(Path.Combine(baloo, "LICENSE_FONT"), Path.Combine(lic, "OFL-Baloo2.txt"), true);
        File.Copy(Path.Combine(nunito, "LICENSE_FONT"), Path.Combine(lic, "OFL-Nunito.txt"), true);
        Console.WriteLine("fonts copied");
    }
}
