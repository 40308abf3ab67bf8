using System.Text.RegularExpressions;

namespace Harrowmeade.Desktop.Tests;

/// <summary>The sound page's sample of the audio bench, run as a reader would run it.</summary>
public sealed class AudioSampleTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>A printed line without the path of its file, which follows the output folder.</summary>
    private static string WithoutFile(string line) => Regex.Replace(line.Trim(), @" file=\S+$", "");

    [Fact]
    [Trait("Category", "Slow")]
    public void The_sound_pages_audio_sample_is_what_its_command_prints()
    {
        var page = File.ReadAllText(Path.Combine(BuiltPrograms.RepositoryRoot, "docs", "sound.md"));
        var m = Regex.Match(page, @"^\$ dotnet run -c Release --project bench/Harrowmeade.Bench -- (?<args>[^\n]*)\n(?<lines>(?:[^`\n][^\n]*\n)+)", RegexOptions.Multiline);
        Assert.True(m.Success, "the sound page shows no sample of the audio bench");
        var args = m.Groups["args"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var r = BuiltPrograms.Run(BuiltPrograms.Bench, display: null, Timeout, [.. args, "--out", TestFolders.New("audio-sample")]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        var printed = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(WithoutFile).ToHashSet();
        // The session is seeded and steps a fixed frame: every line shown is a line printed (the page shows some clips).
        var missing = m.Groups["lines"].Value.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(WithoutFile).Where(l => !printed.Contains(l)).ToList();
        Assert.True(missing.Count == 0, "update the sound page's sample; not printed: " + string.Join(" | ", missing) + "\nthe bench prints:\n" + r.Output.Trim());
    }
}
