namespace SteelWarden.Desktop.Tests;

public class CursorHoldTests
{
    /// <summary>Each step: the game wants the mouse held (w), an ad shows (a), the window has the focus (f), a click (c);
    /// then whether the mouse is held after it.</summary>
    [Theory]
    [InlineData("wf+ f- wf+")]                 // into the house, pause, resume
    [InlineData("wf+ waf- wf+")]               // an ad lets go until it closes
    [InlineData("wf+ w- w- wf- wfc+")]         // focus lost: free, and still free back in focus until a click
    [InlineData("wf+ w- f- wf+")]              // focus lost, then the house is left and entered again
    [InlineData("f- af- -")]                   // the menu never holds it
    public void The_mouse_is_held_in_the_house_and_let_go_by_panels_ads_and_lost_focus(string script)
    {
        var hold = new CursorHold();
        foreach (var step in script.Split(' '))
        {
            bool expected = step[^1] == '+';
            hold.Update(step.Contains('w'), step.Contains('a'), step.Contains('f'), step.Contains('c'));
            Assert.True(expected == hold.held, $"after '{step}' in '{script}'");
        }
    }
}
