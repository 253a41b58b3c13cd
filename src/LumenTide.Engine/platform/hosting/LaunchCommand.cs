using System.CommandLine;
using System.CommandLine.Parsing;
using System.Reflection;

namespace LumenTide.Platform.Hosting;

/// <summary>
/// The executable's command line. The hosts' flags are always there; the game and the desktop add
/// theirs with <see cref="AddFlags"/>, so a new flag is one field in its holder's class. Checks that
/// span several flags go in with <see cref="Check"/>. <c>--help</c> lists every flag on standard
/// output; a mistake is one message on standard error and exit code 2.
/// </summary>
public sealed class LaunchCommand
{
    public const int BadCommandLine = 2;

    private readonly RootCommand root;
    private readonly List<Func<LaunchOptions, string?>> checks = new();

    public LaunchCommand(string description = "LumenTide, a river racing game.")
    {
        root = new RootCommand(description);
        AddFlags(typeof(HostFlags)).Check(HostFlags.Problem);
    }

    /// <summary>The hosts' flags, then the game's.</summary>
    public static LaunchCommand For(IGameSetup game)
    {
        var command = new LaunchCommand();
        game.DeclareFlags(command);
        return command;
    }

    /// <summary>Adds every public static flag field of <paramref name="holder"/>, in the order they are written.</summary>
    public LaunchCommand AddFlags(Type holder)
    {
        var fields = holder.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => typeof(Option).IsAssignableFrom(f.FieldType))
            .OrderBy(f => f.MetadataToken);
        foreach (var field in fields) root.Options.Add((Option)field.GetValue(null)!);
        return this;
    }

    /// <summary>
    /// A check over the whole command line, made once every flag's value is good:
    /// <paramref name="problem"/> returns the message for a combination that cannot run, or null.
    /// </summary>
    public LaunchCommand Check(Func<LaunchOptions, string?> problem)
    {
        checks.Add(problem);
        return this;
    }

    // No flag has a one-letter name of its own, so letters are never bundled after one dash: with
    // bundling on, "-headless" read as -h with a value and printed the help (exit code 0) in place of the run.
    private static readonly ParserConfiguration Reading = new() { EnablePosixBundling = false };

    // The arguments read, with every mistake in them.
    private (ParseResult Parsed, List<string> Problems) Read(IReadOnlyList<string> args)
    {
        var parsed = root.Parse(args, Reading);
        var problems = parsed.Errors.Select(e => e.Message).Distinct().ToList();
        if (problems.Count == 0 && parsed.Action == null)
        {
            var options = new LaunchOptions(parsed);
            foreach (var check in checks)
                if (check(options) is { } message) problems.Add(message);
        }
        return (parsed, problems);
    }

    /// <summary>Reads the arguments; on a mistake returns null with the message in <paramref name="error"/>.</summary>
    public LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var (parsed, problems) = Read(args);
        if (problems.Count > 0)
        {
            error = string.Join(Environment.NewLine, problems);
            return null;
        }
        error = null;
        return new LaunchOptions(parsed);
    }

    /// <summary>
    /// Reads the arguments and runs <paramref name="run"/> with them; <c>--help</c> prints the flags
    /// and exits 0, a mistake prints its message and exits 2.
    /// </summary>
    public int Run(IReadOnlyList<string> args, Func<LaunchOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var (parsed, problems) = Read(args);
        if (problems.Count > 0)
        {
            foreach (var message in problems) error.WriteLine(message);
            error.WriteLine("Run with --help to see every flag.");
            return BadCommandLine;
        }
        if (parsed.Action != null)
        {
            // --help (or --version): the library's own action prints it.
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }
        return run(new LaunchOptions(parsed));
    }
}
