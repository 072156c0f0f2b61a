using RaylibApi = Raylib_cs.Raylib;

namespace Platform.Raylib.Host;

/// <summary>Saves the frame being drawn (call before it is presented) as a PNG.</summary>
public static class Screenshot
{
    /// <summary>Folder of the F12 screenshots, next to the preferences.</summary>
    public static string Folder => Path.Combine(Preferences.Folder, "Screenshots");

    public static string NextDefaultPath() => Path.Combine(Folder, $"vexa-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>True when the file was written; failures are logged.</summary>
    public static bool Save(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            Log.Error("Screenshot '{0}' not saved: {1}", path, e.Message);
            return false;
        }
        var image = RaylibApi.LoadImageFromScreen();
        bool saved = RaylibApi.ExportImage(image, path);
        RaylibApi.UnloadImage(image);
        if (saved) Log.Info("Screenshot saved to {0}", path);
        else Log.Error("Screenshot '{0}' could not be written", path);
        return saved;
    }
}
