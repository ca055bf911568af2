/*
 * Turns the command line into an options object that the rest of the program reads. Parse walks
 * the arguments once from left to right and stops at the first bad one, returning null with a
 * message in error; on success error stays empty. An option given twice keeps its last value. The
 * nullable properties stay null when their option is absent, which lets a reader such as GameLoop
 * tell "not given" from any real value.
 */
using System.Globalization;

namespace LetterTrail.Engine;

/// <summary>The executable's command-line options.</summary>
public sealed class HostOptions
{
    public string Scene { get; set; } = "Main";
    /// <summary>
    /// Null sets no frame limit, and GameLoop then ends when the script runs out; with a number it
    /// keeps running to that count after the script's last command.
    /// </summary>
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    public string? Script { get; set; }

    /// <summary>A family server's address (kept in the stored settings for later runs), or "embedded".</summary>
    public string? Backend { get; set; }

    public const string Usage =
        "usage: LetterTrail [--scene NAME] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N] [--headless] [--script FILE] [--backend URL|embedded]";

    /// <summary>Parses the arguments; null with an error message for anything unknown or malformed.</summary>
    public static HostOptions? Parse(string[] args, out string error)
    {
        var o = new HostOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value just read is not taken for an option on
            // the next turn. At the end of the arguments it returns null and leaves the index
            // alone.
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--scene": { var v = Value(); if (string.IsNullOrEmpty(v)) { error = "--scene needs a name"; return null; } o.Scene = v; break; }
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail. A missing
                    // value is null, which fails to parse too and gives the same message.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) { error = "--frames needs a whole number >= 1"; return null; }
                    o.Frames = n; break;
                }
                case "--screenshot": { var v = Value(); if (string.IsNullOrEmpty(v)) { error = "--screenshot needs a file"; return null; } o.Screenshot = v; break; }
                case "--data-dir": { var v = Value(); if (string.IsNullOrEmpty(v)) { error = "--data-dir needs a folder"; return null; } o.DataDir = v; break; }
                case "--seed":
                {
                    var v = Value();
                    // A leading sign is allowed here, so "-7" is a valid seed.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) { error = "--seed needs a number"; return null; }
                    o.Seed = n; break;
                }
                case "--headless": o.Headless = true; break;
                case "--script": { var v = Value(); if (string.IsNullOrEmpty(v)) { error = "--script needs a file"; return null; } o.Script = v; break; }
                case "--backend": { var v = Value(); if (string.IsNullOrEmpty(v)) { error = "--backend needs a server address or \"embedded\""; return null; } o.Backend = v; break; }
                default: error = "unknown option '" + a + "'"; return null;
            }
        }
        return o;
    }
}
