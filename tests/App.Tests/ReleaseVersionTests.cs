using System.Diagnostics;

namespace FeralArena.App.Tests;

/// <summary>
/// The version stamped from git (app/Version.targets), run on small throwaway repositories, and
/// the program's own identity: what --version, the window title and the release file names show.
/// </summary>
public class ReleaseVersionTests
{
    [Fact]
    public void The_version_follows_the_tags_and_commits_of_the_checkout()
    {
        var repo = Directory.CreateTempSubdirectory("feral-version-");
        try
        {
            // No git at all (a source archive): the version prefix alone.
            Write(repo, "a.txt", "a");
            Assert.Equal("0.1.0", VersionOf(repo));

            Git(repo, "init", "-q");
            Git(repo, "add", "-A");
            Git(repo, "commit", "-qm", "one");
            Git(repo, "commit", "-q", "--allow-empty", "-m", "two");
            var sha = Git(repo, "rev-parse", "--short=7", "HEAD");
            // Untagged: the prefix, then every commit counted and the commit.
            Assert.Equal($"0.1.0+2.g{sha}", VersionOf(repo));

            Git(repo, "tag", "v1.4.2");
            Assert.Equal("1.4.2", VersionOf(repo));

            // Tags that are not versions are passed over.
            Git(repo, "commit", "-q", "--allow-empty", "-m", "three");
            Git(repo, "tag", "nightly");
            sha = Git(repo, "rev-parse", "--short=7", "HEAD");
            Assert.Equal($"1.4.2+1.g{sha}", VersionOf(repo));

            // Local changes are marked, so such a build is never taken for the commit's.
            Write(repo, "a.txt", "b");
            Assert.Equal($"1.4.2+1.g{sha}.dirty", VersionOf(repo));
            Git(repo, "checkout", "-q", "--", "a.txt");

            Git(repo, "tag", "v2.0.0-rc.1");
            Assert.Equal("2.0.0-rc.1", VersionOf(repo));
        }
        finally
        {
            repo.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_program_names_its_version_in_the_title_and_carries_its_icon()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+", AppIdentity.Version);
        Assert.Equal($"Feral Arena {AppIdentity.Version}", AppIdentity.WindowTitle);

        var png = AppIdentity.IconPng();
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // The IHDR's width and height: the window's 128-pixel picture.
        Assert.Equal(128, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Equal(128, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
    }

    private static string VersionOf(DirectoryInfo repo)
    {
        // A bare project that imports the app's version logic, so nothing else is built.
        var targets = Path.Combine(RepoRoot(), "app", "Version.targets");
        Write(repo, "probe.proj", $"""
            <Project>
              <Target Name="GetAssemblyVersion" />
              <Import Project="{targets}" />
            </Project>
            """);
        var git = Path.Combine(repo.FullName, ".git");
        if (Directory.Exists(git))
        {
            // The probe itself must not count as a local change.
            File.AppendAllText(Path.Combine(git, "info", "exclude"), "probe.proj\n");
        }

        return Run(repo, "dotnet", "msbuild", "probe.proj", "-nologo", "-t:FeralVersionFromGit", "-getProperty:FeralVersion");
    }

    private static string Git(DirectoryInfo repo, params string[] args) =>
        Run(repo, "git", ["-c", "user.name=t", "-c", "user.email=t@t", "-c", "commit.gpgsign=false", "-c", "tag.gpgsign=false", .. args]);

    private static string Run(DirectoryInfo dir, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program, args)
        {
            WorkingDirectory = dir.FullName,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A repository above the temporary folder must not answer for this one.
        psi.Environment["GIT_CEILING_DIRECTORIES"] = dir.Parent!.FullName;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {error.Result}{output.Result}");
        return output.Result.Trim();
    }

    private static void Write(DirectoryInfo dir, string name, string text) => File.WriteAllText(Path.Combine(dir.FullName, name), text);

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FeralArena.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the checkout");
    }
}
