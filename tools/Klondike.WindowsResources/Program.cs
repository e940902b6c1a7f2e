using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Klondike.Game.Art;

namespace Klondike.WindowsResources;

/// <summary>
/// Writes the resources the Windows build embeds, which the build copies into Klondike.exe: the
/// painted icon, the version texts and the manifest (its "@VERSION@" becomes the four-part
/// version).
///   Klondike.WindowsResources OUT.res MANIFEST product=.. description=.. version=.. company=.. copyright=.. file=..
/// </summary>
public static class Program
{
    /// <summary>The id Windows reads a program's manifest from (CREATEPROCESS_MANIFEST_RESOURCE_ID).</summary>
    public const ushort MANIFEST_ID = 1;

    public static int Main(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 2; i < args.Length; i++)
        {
            int equals = args[i].IndexOf('=', StringComparison.Ordinal);
            if (equals > 0)
            {
                values[args[i][..equals]] = args[i][(equals + 1)..];
            }
        }

        string[] needed = { "product", "description", "version", "company", "copyright", "file" };
        if (args.Length < 2 || Array.Exists(needed, key => string.IsNullOrWhiteSpace(values.GetValueOrDefault(key))))
        {
            Console.Error.WriteLine("usage: Klondike.WindowsResources OUT.res MANIFEST " + string.Join(' ', Array.ConvertAll(needed, key => key + "=TEXT")));
            return 2;
        }

        var version = new VersionInfo
        {
            ProductName = values["product"],
            Description = values["description"],
            Version = values["version"],
            Company = values["company"],
            Copyright = values["copyright"],
            FileName = values["file"],
        };
        string manifest = File.ReadAllText(args[1]).Replace("@VERSION@", version.FourPartVersion(), StringComparison.Ordinal);
        byte[] resources = Write(version, Encoding.UTF8.GetBytes(manifest), IconFile.Paint());

        string path = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, resources);
        return 0;
    }

    /// <summary>The resource file of a program with this version, manifest and icon file.</summary>
    public static byte[] Write(VersionInfo version, byte[] manifest, byte[] iconFile)
    {
        var resources = new ResourceFile();
        IconGroup.AddTo(resources, iconFile);
        resources.Add(ResourceFile.RT_VERSION, 1, version.ToBytes());
        resources.Add(ResourceFile.RT_MANIFEST, MANIFEST_ID, manifest);
        return resources.ToBytes();
    }
}
