using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Settings;

public class DataFoldersTests
{
    public static TheoryData<DataFolders.Desktop, string?, string?, string, string> Cases => new()
    {
        // system, XDG_* or APPDATA (both XDG values get the same), home -> data, config
        { DataFolders.Desktop.Linux, null, null, "/home/ann/.local/share/citywreck", "/home/ann/.config/citywreck" },
        { DataFolders.Desktop.Linux, "/xdg", null, "/xdg/citywreck", "/xdg/citywreck" },
        // A relative XDG value is not valid by the standard and falls back to the home folder.
        { DataFolders.Desktop.Linux, "rel/dir", null, "/home/ann/.local/share/citywreck", "/home/ann/.config/citywreck" },
        { DataFolders.Desktop.Windows, null, "/roam", "/roam/Citywreck", "/roam/Citywreck" },
        { DataFolders.Desktop.Windows, null, null, "/home/ann/AppData/Roaming/Citywreck", "/home/ann/AppData/Roaming/Citywreck" },
        // macOS keeps its own place whatever XDG says.
        { DataFolders.Desktop.MacOS, "/xdg", null, "/home/ann/Library/Application Support/Citywreck", "/home/ann/Library/Application Support/Citywreck" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_its_files_where_its_users_look(DataFolders.Desktop system, string? xdg, string? appData, string data, string config)
    {
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" or "XDG_CONFIG_HOME" => xdg,
            "APPDATA" => appData,
            _ => null,
        };
        var f = DataFolders.For(system, Env, "/home/ann");
        Assert.Equal(data, f.Data.Replace('\\', '/'));
        Assert.Equal(config, f.Config.Replace('\\', '/'));
    }

    [Fact]
    public void The_store_and_the_options_ask_the_same_rule()
    {
        var f = DataFolders.ForThisUser();
        Assert.Equal(f.Data, SqliteSettings.DefaultDataDirectory());
        Assert.Equal(f.Config, DesktopOptions.DefaultFolder(null));
    }
}
