/*
 * Runs maintenance on the backend's data folder from the command line: completing a password reset
 * or writing test documents. The optional folder argument is taken out first, then the remaining
 * words are matched as a whole and handed to BackendMaintenance. The exit code is 0 for success, 1
 * when the backend or the sign-in code refuses, and 2 for wrong usage.
 */
using LetterTrail.Backend;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;

const string Usage = """
    usage: backend-admin [--data-dir DIR] reset-password <code>
           backend-admin [--data-dir DIR] write-load <count>
      reset-password  completes a password reset with the code from a mail in backend/outbox/;
                      the new password is read from standard input (one line), never from the
                      command line, where other users of this machine could read it.
      write-load      writes <count> test documents, printing each id once it is committed.
    """;

var rest = new List<string>(args);
int dirAt = rest.IndexOf("--data-dir");
if (dirAt >= 0)
{
    if (dirAt + 1 >= rest.Count) { Console.Error.WriteLine(Usage); return 2; }
    // Must happen before PersistentDataPath is read below, or the command would work on the
    // default folder.
    DataPaths.Override = rest[dirAt + 1];
    // Removes the option and its value wherever they stand, so "write-load --data-dir D 5" is
    // matched as "write-load 5".
    rest.RemoveRange(dirAt, 2);
}
Log.EchoToConsole = false;
string dataFolder = DataPaths.PersistentDataPath;

try
{
    switch (rest)
    {
        // Catches a password typed after the code and stops before anything is read or changed,
        // with a message more exact than the plain usage text.
        case ["reset-password", _, _, ..]:
            Console.Error.WriteLine("backend-admin: the new password is read from standard input only; nothing was changed.");
            Console.Error.WriteLine(Usage);
            return 2;
        case ["reset-password", var code]:
            string password = Console.In.ReadLine() ?? "";
            string email = BackendMaintenance.CompleteReset(dataFolder, code, password);
            Console.WriteLine("The password of " + email + " has been changed; every sign-in of that account has ended.");
            return 0;
        // A count that is not a number, is zero or negative, or does not fit an int falls through
        // to the usage text and exit code 2.
        case ["write-load", var countText] when int.TryParse(countText, out int count) && count > 0:
            BackendMaintenance.WriteLoad(dataFolder, count, id => Console.Out.WriteLine(id));
            return 0;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception ex) when (ex is BackendException or AuthException)
{
    // Only the two expected exception types become a short message; others pass through unhandled.
    Console.Error.WriteLine("backend-admin: " + ex.Message);
    return 1;
}
