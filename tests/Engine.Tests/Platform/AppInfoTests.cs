/*
 * Ties the version texts of AppInfo to the assembly's metadata, so that the short text, the full
 * build text and the versions of the engine and test assemblies cannot drift apart.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Quorvel.Engine.Tests.Platform;

public class AppInfoTests
{
    [Fact]
    public void The_version_text_is_the_builds_version_without_its_source_revision()
    {
        var version = typeof(AppInfo).Assembly.GetName().Version!;

        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+$"), AppInfo.VersionText);
        Assert.Equal(version.ToString(3), AppInfo.VersionText);
        Assert.StartsWith(AppInfo.VersionText, AppInfo.BuildText, StringComparison.Ordinal);

        // Every project of the game is built with the same version.
        Assert.Equal(version, typeof(AppInfoTests).Assembly.GetName().Version);
        Assert.Equal(AppInfo.BuildText, typeof(AppInfoTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion);
    }
}
