using Qelvar.Desktop;

namespace Game.Desktop.Tests;

/// <summary>The executable's developer option: the tools are off in a Release build unless asked for.</summary>
public class OptionTests
{
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--debug" }, true)]
    [InlineData(new[] { "--level", "3", "--debug" }, true)]
    public void The_developer_tools_are_on_only_with_the_option_in_a_release_build(string[] args, bool expected)
    {
#if DEBUG
        expected = true;
#endif
        Assert.Equal(expected, Options.Parse(args).Debug);
    }
}
