using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Platform;

namespace Engine.Desktop;

/// <summary>
/// A log line for each piece of input a window frame takes, with the frame's number: "input 812: button
/// 0 down at (757, 295)", "input 813: pointer at (740, 290)" (only while a button is held), "input 814:
/// wheel (0, -1)", "input 815: key F1", "input 816: text "a"". A program that drives the window from outside (a test through
/// the X server) waits for the line of each step before the next, so no step is lost or merged with
/// another however slowly the frames come.
/// </summary>
internal sealed class InputLog
{
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    Vector2 pointer;

    public void Write(InputState input, int frame)
    {
        string at = "input " + frame.ToString(CultureInfo.InvariantCulture) + ": ";
        foreach (var e in input.ButtonEvents)
            Log.Info($"{at}button {e.Button} {(e.Down ? "down" : "up")} at {Point(e.Position)}");
        bool held = input.GetButton(0) || input.GetButton(1) || input.GetButton(2);
        if (held && input.PointerPosition != pointer) Log.Info($"{at}pointer at {Point(input.PointerPosition)}");
        pointer = input.PointerPosition;
        if (input.ScrollDelta != Vector2.Zero) Log.Info($"{at}wheel {Point(input.ScrollDelta)}");
        foreach (var k in keys)
            if (input.GetKeyDown(k)) Log.Info($"{at}key {k}");
        if (input.TypedText.Count > 0) Log.Info($"{at}text \"{string.Concat(input.TypedText)}\"");
    }

    static string Point(Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({MathF.Round(p.X)}, {MathF.Round(p.Y)})");
}
