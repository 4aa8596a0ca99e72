/*
 * Reads the command line, generates the assets into the output folder and, if asked, makes a
 * contact sheet from that folder, which is why generation runs first. The exit code is 0 after a
 * run or help, 2 for a bad argument.
 */
using AssetForge;

const string Usage = "usage: AssetForge [OUTDIR] [--contact-sheet FILE.png]";

string? outDir = null, sheet = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // As the last argument the flag has no value, so the guard fails and the default case
        // rejects it for its leading dash.
        case "--contact-sheet" when i + 1 < args.Length:
            sheet = args[++i];
            break;
        case "-h" or "--help":
            Console.WriteLine(Usage);
            return 0;
        default:
            if (args[i].StartsWith('-') || outDir != null)
            {
                Console.Error.WriteLine($"Unexpected argument: {args[i]}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
            outDir = args[i];
            break;
    }
}

outDir = Path.GetFullPath(outDir ?? Generator.DefaultOutDir());
var written = Generator.Run(outDir);
Console.WriteLine($"Wrote {written.Count} files to {outDir}");
if (sheet != null)
{
    sheet = Path.GetFullPath(sheet);
    ContactSheet.Write(outDir, sheet);
    Console.WriteLine($"Contact sheet: {sheet}");
}
return 0;
