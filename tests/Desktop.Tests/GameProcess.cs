/*
 * Starts the game under the dotnet host, collects both output streams while it runs, and returns
 * them with the exit code, or throws when the time limit passes.
 */
using System.Diagnostics;

namespace LetterTrail.Desktop.Tests;

/// <summary>Runs the built game, copied next to the tests, as a child process.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs with environment variables changed for the child (a null value removes one).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for its children, so the game runs on the
        // same host as the tests; otherwise dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LetterTrail.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Both reads start before the wait. If the wait came first, a game that filled a pipe
        // would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Ending the whole tree also closes the pipes its processes hold, which lets the error
            // text read below complete.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException("the game did not finish within " + timeout + ": " + errors.Result);
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
