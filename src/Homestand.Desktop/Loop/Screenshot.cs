using Homestand.Engine.Platform;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Homestand.Desktop.Loop;

/// <summary>What the window shows now, as a PNG file.</summary>
static class Screenshot
{
    /// <summary>Saves the back buffer as drawn; false (and the reason in the log) when it could not be written.</summary>
    public static bool Save(GraphicsDevice device, string path, ILog log, int frame)
    {
        try
        {
            var pp = device.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new XColor[w * h];
            device.GetBackBufferData(data);
            // What was drawn is opaque on screen; the buffer's own alpha is of no use in a picture.
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            using var tex = new Texture2D(device, w, h);
            tex.SetData(data);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var f = File.Create(full)) tex.SaveAsPng(f, w, h);
            log.Info($"screenshot {full} ({w}x{h}) at frame {frame}");
            return true;
        }
        catch (Exception e)
        {
            log.Error($"screenshot {path} failed: {e.Message}");
            return false;
        }
    }
}
