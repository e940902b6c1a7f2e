using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;

namespace Klondike.Bench;

/// <summary>
/// The game and the floor, each published for this machine as a player gets the game: the two
/// projects set the same publish mode (native code compiled ahead), so both start the same way.
/// </summary>
public static class Published
{
    /// <summary>Publishes both programs once and returns their executables.</summary>
    public static (string Floor, string Game) Both(string name)
    {
        string root = Figures.RepositoryRoot();
        string output = Path.Combine(root, "BenchmarkDotNet.Artifacts", name);
        string floor = Project(Path.Combine(root, "bench", "Floor", "Floor.csproj"), Path.Combine(output, "floor"), "Floor");
        string game = Project(Path.Combine(root, "src", "Klondike.Desktop", "Klondike.Desktop.csproj"), Path.Combine(output, "game"), "Klondike.Desktop");
        return (floor, game);
    }

    /// <summary>Publishes one project for this machine and returns its executable.</summary>
    internal static string Project(string project, string folder, string executable)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        string[] arguments = { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "true", "-o", folder, "--nologo", "-v", "q" };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process build = Process.Start(start) ?? throw new InvalidOperationException("dotnet publish did not start");
        string log = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException("publishing " + project + " failed:\n" + log);
        }

        return Path.Combine(folder, executable);
    }
}
