using System.Diagnostics;
using Raylib_cs;
using Townbus.Engine.Platform;

namespace Townbus.Desktop.UI;

/// <summary>
/// TrueType fonts found through fontconfig, loaded once per pixel size so text is crisp at any
/// window size; raylib's own bitmap font stands in when no font file can be found.
/// </summary>
public sealed class FontCache : IDisposable
{
    const string Family = "DejaVu Sans";
    const int MinPixels = 6, MaxPixels = 400;

    static readonly int[] Codepoints = BuildCodepoints();
    readonly Dictionary<(bool Bold, int Pixels), Font> fonts = new();
    readonly string? regularPath, boldPath;

    public FontCache(Log log)
    {
        regularPath = FindFont(Family);
        boldPath = FindFont(Family + ":bold") ?? regularPath;
        if (regularPath is null) log.Write($"ui: no \"{Family}\" font found with fc-match; using the built-in font");
    }

    public bool HasTrueType => regularPath is not null;

    /// <summary>The font for a pixel size, loading it the first time; the returned size is what to draw at.</summary>
    public (Font Font, float Size) Get(bool bold, float pixelSize)
    {
        int pixels = Math.Clamp((int)MathF.Round(pixelSize), MinPixels, MaxPixels);
        string? path = bold ? boldPath : regularPath;
        if (path is null) return (Raylib.GetFontDefault(), pixels);
        if (!fonts.TryGetValue((bold, pixels), out Font font))
        {
            font = Raylib.LoadFontEx(path, pixels, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[(bold, pixels)] = font;
        }
        return (font, pixels);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        // Turkish letters outside Latin-1, and the signs money, times and lists use.
        list.AddRange("ğĞıİşŞ€₺–—‘’“”•…×→←↑↓✓".Select(ch => (int)ch));
        return list.Distinct().ToArray();
    }

    static string? FindFont(string pattern)
    {
        // Started by its full path from PATH, never a program of that name in the current folder.
        if (Platform.ExecutableSearch.InPath("fc-match") is not string fcMatch) return null;
        try
        {
            var info = new ProcessStartInfo(fcMatch) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using Process? process = Process.Start(info);
            if (process is null) return null;
            string path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return path.Length > 0 && File.Exists(path) && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (Font f in fonts.Values) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
