using Raylib_cs;

namespace Driftwood.Desktop.Platform;

/// <summary>Keeps a copy of a drawn frame and writes it as PNG. Grab inside the frame, before EndDrawing swaps it away.</summary>
public sealed class ScreenCapture : IDisposable
{
    private Image? _image;

    public bool HasImage => _image is not null;

    public void Grab()
    {
        Rlgl.DrawRenderBatchActive();   // what is still batched is not in the framebuffer yet
        var image = Raylib.LoadImageFromScreen();
        Drop();
        _image = image;
    }

    /// <summary>Writes the grabbed frame as PNG (whatever the file's extension), as <see cref="App.OutputFile"/> writes.</summary>
    public unsafe void Save(string path)
    {
        if (_image is not { } image) throw new InvalidOperationException("no frame was grabbed");
        int size = 0;
        byte* data;
        fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
        if (data == null || size <= 0) throw new IOException("the frame could not be encoded as PNG");
        try { App.OutputFile.Write(path, new ReadOnlySpan<byte>(data, size)); }
        finally { Raylib.MemFree(data); }
    }

    private void Drop()
    {
        if (_image is { } old) Raylib.UnloadImage(old);
        _image = null;
    }

    public void Dispose() => Drop();
}
