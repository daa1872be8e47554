using Quillaby.Engine;
using Quillaby.Engine.Raylib;
using Raylib_cs;

namespace Quillaby.Tests.Window;

/// <summary>The window's keyboard chords: Ctrl with a letter is the editing command, the letter alone stays itself.</summary>
public sealed class EditorChordTests
{
    [Theory]
    [InlineData(KeyboardKey.C, true, false, KeyCode.Copy)]
    [InlineData(KeyboardKey.V, true, false, KeyCode.Paste)]
    [InlineData(KeyboardKey.S, true, false, KeyCode.Save)]
    [InlineData(KeyboardKey.Z, true, false, KeyCode.Undo)]
    [InlineData(KeyboardKey.Z, true, true, KeyCode.Redo)]
    [InlineData(KeyboardKey.C, false, false, KeyCode.C)] // the double-lock brush
    [InlineData(KeyboardKey.V, false, false, KeyCode.V)] // the cherry brush, and My levels' paste
    [InlineData(KeyboardKey.J, false, false, KeyCode.J)]
    [InlineData(KeyboardKey.One, false, false, KeyCode.Digit1)]
    public void A_key_with_its_modifiers_becomes_the_game_s_key(KeyboardKey key, bool ctrl, bool shift, KeyCode expected) =>
        Assert.Equal(expected, WindowHost.KeyFor(key, ctrl, shift));

    [Fact]
    public void Ctrl_with_a_letter_the_game_does_not_use_as_a_chord_is_nothing() =>
        Assert.Null(WindowHost.KeyFor(KeyboardKey.B, ctrl: true, shift: false));
}
