using StbImageSharp;
using StbImageWriteSharp;

namespace Client;

/// <summary>A photo handed over as Base64 image bytes, stored as a PNG (with alpha) or JPEG in a folder.</summary>
public static class PhotoFile
{
    /// <summary>The written file's path, or null when the text is no readable image or the file cannot be written.</summary>
    public static string? Save(string base64, bool isAlpha, string folder)
    {
        ImageResult image;
        try
        {
            var bytes = Convert.FromBase64String(base64 ?? "");
            image = ImageResult.FromMemory(bytes, isAlpha ? StbImageSharp.ColorComponents.RedGreenBlueAlpha : StbImageSharp.ColorComponents.RedGreenBlue);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException) { return null; }
        if (image == null) return null;
        var path = Path.Combine(folder, "ios_temp." + (isAlpha ? "png" : "jpg"));
        try
        {
            Directory.CreateDirectory(folder);
            using var stream = File.Create(path);
            var writer = new ImageWriter();
            var comp = isAlpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue;
            if (isAlpha) writer.WritePng(image.Data, image.Width, image.Height, comp, stream);
            else writer.WriteJpg(image.Data, image.Width, image.Height, comp, stream, 90);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        return path;
    }
}
