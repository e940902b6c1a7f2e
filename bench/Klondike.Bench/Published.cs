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

    /// <summary>
    /// Builds both programs as the README's first command runs them (`dotnet run -c Release`, the
    /// JIT build) and returns the assemblies `dotnet` starts.
    /// </summary>
    public static (string Floor, string Game) BothBuilt(string name)
    {
        string root = Figures.RepositoryRoot();
        string output = Path.Combine(root, "BenchmarkDotNet.Artifacts", name);
        string floor = Build(Path.Combine(root, "bench", "Floor", "Floor.csproj"), Path.Combine(output, "floor"));
        string game = Build(Path.Combine(root, "src", "Klondike.Desktop", "Klondike.Desktop.csproj"), Path.Combine(output, "game"));
        return (Path.Combine(floor, "Floor.dll"), Path.Combine(game, "Klondike.Desktop.dll"));
    }

    private static string Build(string project, string folder)
    {
        Dotnet("building " + project, "build", project, "-c", "Release", "-o", folder, "--nologo", "-v", "q");
        return folder;
    }

    private static void Dotnet(string what, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process build = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        string log = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException(what + " failed:\n" + log);
        }
    }

    /// <summary>Publishes one project for this machine and returns its executable.</summary>
    internal static string Project(string project, string folder, string executable)
    {
        Dotnet("publishing " + project, "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "true", "-o", folder, "--nologo", "-v", "q");
        return Path.Combine(folder, executable);
    }
}
