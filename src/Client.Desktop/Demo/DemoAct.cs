using System.Numerics;
using Engine.Platform;

namespace Client.Desktop;

/// <summary>What an act says after its turn in a frame.</summary>
public enum ActState
{
    /// <summary>Not yet: the act is tried again next frame.</summary>
    Waiting,
    /// <summary>Done: the step goes on to its next act in this frame.</summary>
    Done,
    /// <summary>Done, and it gave the frame input or asked for its picture: the next act waits for the frame after it.</summary>
    DoneThisFrame,
}

/// <summary>A step cannot go on: the reason is the demo's failure line.</summary>
public sealed class DemoStepException(string message) : Exception(message);

/// <summary>
/// One thing the demo's player does or waits for inside a step, tried once a frame until done;
/// <see cref="Waiting"/> says what it waits for, for the step's time-out.
/// </summary>
public abstract record DemoAct
{
    public abstract ActState Try(DemoContext c);

    /// <summary>What the act waits for while it is not done.</summary>
    public virtual string Waiting => ToString();

    /// <summary>Clicks the centre of a node on screen once it is there and nothing covers it.</summary>
    public sealed record Click(string Path) : DemoAct
    {
        string why = "";
        public override ActState Try(DemoContext c)
        {
            why = c.Screen.ClickableCentre(Path, out var at);
            if (why != "") return ActState.Waiting;
            c.Press(at);
            return ActState.DoneThisFrame;
        }
        public override string Waiting => why;
    }

    /// <summary>
    /// Drags a node onto another as a hand does: the button goes down on the first node's centre, the
    /// pointer moves to the second's over the given frames, and the button comes up there.
    /// </summary>
    public sealed record Drag(string From, string To, int Moves = 20) : DemoAct
    {
        string why = "";
        Vector2 start, end;
        int frame = -1;
        public override ActState Try(DemoContext c)
        {
            if (frame < 0)
            {
                why = c.Screen.ClickableCentre(From, out start);
                if (why == "") why = c.Screen.Centre(To, out end);
                if (why != "") return ActState.Waiting;
                c.Pointer(start, down: true);
                frame = 0;
                return ActState.Waiting;
            }
            if (++frame < Moves)
            {
                c.Pointer(Vector2.Lerp(start, end, (float)frame / Moves));
                return ActState.Waiting;
            }
            c.Pointer(end, down: false);
            return ActState.DoneThisFrame;
        }
        public override string Waiting => frame < 0 ? why : $"the drag from '{From}' to '{To}' to end";
    }

    /// <summary>Types text, as the keyboard would, into what has the keyboard focus.</summary>
    public sealed record Keys(string Text) : DemoAct
    {
        public override ActState Try(DemoContext c)
        {
            c.Type(Text);
            return ActState.DoneThisFrame;
        }
    }

    /// <summary>Taps a key: down in one frame, up in the next.</summary>
    public sealed record Tap(Key Key) : DemoAct
    {
        bool down;
        public override ActState Try(DemoContext c)
        {
            c.Key(Key, !down);
            if (down) return ActState.DoneThisFrame;
            down = true;
            return ActState.Waiting;
        }
    }

    /// <summary>Waits until a condition holds.</summary>
    public sealed record Until(string What, Func<DemoContext, bool> Holds) : DemoAct
    {
        public override ActState Try(DemoContext c) => Holds(c) ? ActState.Done : ActState.Waiting;
        public override string Waiting => What;
    }

    /// <summary>Waits until a node is on screen (it and every parent active).</summary>
    public sealed record Shown(string Path) : DemoAct
    {
        public override ActState Try(DemoContext c) => c.Screen.Find(Path) != null ? ActState.Done : ActState.Waiting;
        public override string Waiting => $"'{Path}' to be shown";
    }

    /// <summary>Waits until no node of the path is on screen.</summary>
    public sealed record Gone(string Path) : DemoAct
    {
        public override ActState Try(DemoContext c) => c.Screen.Find(Path) == null ? ActState.Done : ActState.Waiting;
        public override string Waiting => $"'{Path}' to be gone";
    }

    /// <summary>Lets frames pass, for what moves on screen to settle.</summary>
    public sealed record Frames(int Count) : DemoAct
    {
        int left = -1;
        public override ActState Try(DemoContext c)
        {
            if (left < 0) left = Count;
            return left-- == 0 ? ActState.Done : ActState.Waiting;
        }
    }

    /// <summary>Checks what the step is about: a message fails the step at once.</summary>
    public sealed record Check(Func<DemoContext, string?> Fault) : DemoAct
    {
        public override ActState Try(DemoContext c) =>
            Fault(c) is { } fault ? throw new DemoStepException(fault) : ActState.Done;
    }

    /// <summary>Does something the player cannot do from the screen (what the server offers).</summary>
    public sealed record Do(string What, Action<DemoContext> Action) : DemoAct
    {
        public override ActState Try(DemoContext c)
        {
            Action(c);
            return ActState.Done;
        }
    }

    /// <summary>
    /// Saves the coming frame as the step's picture, when pictures are asked for and the run draws;
    /// the next act waits for the frame after it, so no input of its changes the picture.
    /// </summary>
    public sealed record Shot : DemoAct
    {
        public override ActState Try(DemoContext c)
        {
            c.Shoot();
            return ActState.DoneThisFrame;
        }
    }
}
