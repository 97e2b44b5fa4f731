using System.Runtime.InteropServices;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>Hands files dropped onto the window to the photo picker, in the input phase of the frame.</summary>
public sealed unsafe class FileDropDevice(GameEngine engine) : IInputDevice
{
    public void Poll(InputState input)
    {
        if (!Rl.IsFileDropped()) return;
        Raylib_cs.FilePathList list = Rl.LoadDroppedFiles();
        var paths = new List<string>((int)list.Count);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                string? p = Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]);
                if (!string.IsNullOrEmpty(p)) paths.Add(p);
            }
        }
        finally
        {
            Rl.UnloadDroppedFiles(list);
        }
        if (paths.Count > 0) engine.GetSystem<PhotoPicker>().Drop(paths);
    }
}
