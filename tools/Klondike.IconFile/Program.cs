using System;
using System.IO;
using Klondike.Game.Art;

namespace Klondike.IconFileTool;

/// <summary>Writes the game's painted icon as a Windows icon file, for the Windows build to embed: "Klondike.IconFile PATH".</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Klondike.IconFile PATH.ico");
            return 2;
        }

        string path = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, IconFile.Paint());
        return 0;
    }
}
