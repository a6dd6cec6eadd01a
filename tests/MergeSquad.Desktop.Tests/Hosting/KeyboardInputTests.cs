/*
 * Checks the two pure functions that turn arrow keys and a raw pad stick into one movement vector,
 * with y up and a length of at most one.
 */
using MergeSquad.Desktop.Hosting;
using System.Numerics;
using MergeSquad.Desktop.Hosting.Input;

namespace MergeSquad.Desktop.Tests.Hosting;

public class KeyboardInputTests
{
    /// <summary>
    /// Opposite keys cancel out, and a diagonal is scaled to unit length: (1, 1) becomes 1/√2,
    /// about 0.7071, on each axis.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0f, 0f)]
    [InlineData(false, true, false, false, 1f, 0f)]
    [InlineData(true, false, false, false, -1f, 0f)]
    [InlineData(false, false, true, false, 0f, 1f)]
    [InlineData(false, false, false, true, 0f, -1f)]
    [InlineData(true, true, true, false, 0f, 1f)]
    [InlineData(false, true, true, false, 0.70710677f, 0.70710677f)]
    [InlineData(true, false, false, true, -0.70710677f, -0.70710677f)]
    public void KeysMakeAStickOfAtMostUnitLength(bool left, bool right, bool up, bool down, float x, float y)
    {
        Vector2 v = KeyboardInput.StickFromKeys(left, right, up, down);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    /// <summary>
    /// A push of 0.2 still gives zero, and the rest is stretched to the full range: 0.6 gives (0.6
    /// - 0.2) / (1 - 0.2) = 0.5, with the sign of y turned.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.15f, -0.1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0f, 0.6f, 0f, -0.5f)]
    [InlineData(1f, 1f, 0.70710677f, -0.70710677f)]
    public void ThePadStickRestsInsideTheDeadZoneTurnsYUpAndNeverPassesOne(float rawX, float rawY, float x, float y)
    {
        Vector2 v = KeyboardInput.StickFromPad(new Vector2(rawX, rawY));
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }
}
