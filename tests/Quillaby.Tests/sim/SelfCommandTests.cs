using Quillaby.Cli;

namespace Quillaby.Tests.Sim;

/// <summary>How the program starts itself again is found from the folder it runs from, not from the assembly's
/// own file name (which a single-file build does not have).</summary>
public class SelfCommandTests
{
    [Fact]
    public void Inside_another_program_it_is_the_dotnet_host_with_the_games_assembly_from_the_base_folder()
    {
        var (file, prefix) = Simulate.SelfCommand();

        string dll = Assert.Single(prefix);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Quillaby.dll"), dll);
        Assert.True(File.Exists(dll));
        Assert.Equal("dotnet", Path.GetFileNameWithoutExtension(file));
    }
}
