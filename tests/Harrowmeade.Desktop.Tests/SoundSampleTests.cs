using System.Text.RegularExpressions;

namespace Harrowmeade.Desktop.Tests;

/// <summary>The audio bench's sample run on the sound page, as a reader of it runs it.</summary>
public sealed class SoundSampleTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [Fact]
    [Trait("Category", "Slow")]
    public void The_sound_pages_sample_output_is_what_its_command_prints()
    {
        var page = File.ReadAllText(Path.Combine(BuiltPrograms.RepositoryRoot, "docs", "sound.md"));
        var m = Regex.Match(page, @"^\$ dotnet run -c Release --project bench/Harrowmeade.Bench -- (?<args>[^\n]*)\n(?<lines>(?:[^`\n][^\n]*\n)+)```",
            RegexOptions.Multiline);
        Assert.True(m.Success, "the sound page shows no sample audio run");

        // The page's folder becomes one of ours, and the file the run names is then ours too.
        string folder = TestFolders.New("sound-sample");
        var args = m.Groups["args"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a == "audio-out" ? folder : a).ToArray();
        Assert.Contains(folder, args);
        var r = BuiltPrograms.Run(BuiltPrograms.Bench, display: null, Timeout, args);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");

        var printed = r.Output.Replace(folder, "audio-out", StringComparison.Ordinal).ReplaceLineEndings("\n").Trim();
        Assert.True(m.Groups["lines"].Value.Trim() == printed, "update the sound page's sample output; the bench prints:\n" + printed);
    }
}
