/*
 * Decodes a picture the first time its path is requested and keeps the outcome, so later requests
 * are one lookup. Get calls Load only for a path without an entry, and Load turns missing or
 * undecodable data into null. The cache owns the textures it hands out: after Dispose, callers
 * must not draw with them.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Graphics;
using NumberTrio.Engine.Platform;
using StbImageSharp;

namespace NumberTrio.Desktop.Rendering;

/// <summary>Pictures by resource path, decoded once (StbImageSharp) into premultiplied textures.</summary>
public sealed class SpriteCache(GraphicsDevice device, IResources resources, ILogger log) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> m_textures = new(StringComparer.Ordinal);

    /// <summary>The texture of a sprite path, or null (logged once) when it does not load.</summary>
    public Texture2D? Get(string path)
    {
        if (m_textures.TryGetValue(path, out Texture2D? tex)) return tex;
        tex = Load(path);
        // A null is stored too, so a failed path is not loaded or logged again until Dispose
        // clears the entries.
        m_textures[path] = tex;
        return tex;
    }

    private Texture2D? Load(string path)
    {
        byte[]? bytes = resources.LoadBytes(path);
        if (bytes is null)
        {
            log.LogWarning("Sprite {Path} not found", path);
            return null;
        }
        try
        {
            ImageResult img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            byte[] px = img.Data;
            // Each pixel is four bytes, RGBA, with alpha left unchanged: red 200 at alpha 128
            // becomes 25600 / 255 = 100, rounded down.
            for (int i = 0; i < px.Length; i += 4)
            {
                int a = px[i + 3];
                px[i] = (byte)(px[i] * a / 255);
                px[i + 1] = (byte)(px[i + 1] * a / 255);
                px[i + 2] = (byte)(px[i + 2] * a / 255);
            }
            var tex = new Texture2D(device, img.Width, img.Height);
            tex.SetData(px);
            return tex;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning(e, "Sprite {Path} is not a readable picture", path);
            return null;
        }
    }

    public void Dispose()
    {
        foreach (Texture2D? t in m_textures.Values) t?.Dispose();
        m_textures.Clear();
    }
}
