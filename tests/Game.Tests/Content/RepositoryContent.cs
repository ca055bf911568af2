using System.Runtime.CompilerServices;
using System.Text.Json;
using LetterTrail.ContentBuilder;

namespace LetterTrail.Game.Tests.Content;

/// <summary>The committed content folder of this checkout, and its letter records read as plain JSON.</summary>
public static class RepositoryContent
{
    public static string RepositoryRoot { get; } = FindRoot();
    public static string Folder => Path.Combine(RepositoryRoot, "content");

    public static List<(Alphabet Alphabet, int Index, LetterRecord Record)> ReadAllLetters()
    {
        var all = new List<(Alphabet, int, LetterRecord)>();
        foreach (var alphabet in Alphabet.All)
        {
            var category = Read<CategoryRecord>(ContentLayout.CategoryFile(alphabet.Type));
            for (int i = 0; i < category.letters.Count; i++)
                all.Add((alphabet, i, Read<LetterRecord>(ContentLayout.LetterFile(alphabet.Type, category.letters[i]))));
        }
        return all;
    }

    /// <summary>
    /// A fresh data folder for a test world: the game's data goes there, its content comes from this
    /// checkout, and the log stays off the console.
    /// </summary>
    public static string NewGameFolder(string name)
    {
        string folder = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        LetterTrail.Engine.DataPaths.Override = folder;
        LetterTrail.Game.ContentPaths.Root = Folder;
        LetterTrail.Engine.Log.EchoToConsole = false;
        return folder;
    }

    public static T Read<T>(string relative)
        => JsonSerializer.Deserialize<T>(File.ReadAllText(Path.Combine(Folder, relative)), ShapeBuild.JsonOptions)
           ?? throw new InvalidDataException(relative + " is empty");

    private static string FindRoot([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LetterTrail.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + here);
    }
}
