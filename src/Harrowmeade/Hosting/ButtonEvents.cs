using Harrowmeade.Platform;

namespace Harrowmeade.Hosting;

/// <summary>
/// The mouse buttons' presses and releases in the order they happened, handed to the engine one change per button
/// and frame. A click of 10 ms or a touchpad tap often begins and ends between two frames; the engine, which sees
/// one state per frame, then still gets the press in one frame and the release in the next, at the pointer.
/// </summary>
public sealed class ButtonEvents
{
    public const int Buttons = 3;
    private readonly Queue<bool>[] pending = [new(), new(), new()];
    private readonly bool[] lastSeen = new bool[Buttons];

    /// <summary>One press (true) or release (false) as the window reported it.</summary>
    public void Record(int button, bool down)
    {
        if ((uint)button >= Buttons) return;
        pending[button].Enqueue(down);
        lastSeen[button] = down;
    }

    /// <summary>
    /// Where the window gives only its state once a frame: the state now and whether it went down or up since the
    /// last frame. The same state with a change in between means the button went both ways.
    /// </summary>
    public void Observe(int button, bool down, bool pressed, bool released)
    {
        if ((uint)button >= Buttons) return;
        if (down != lastSeen[button]) Record(button, down);
        else if (pressed || released)
        {
            Record(button, !down);
            Record(button, down);
        }
    }

    /// <summary>Gives the engine the next change of every button that has one waiting.</summary>
    public void Apply(InputState input)
    {
        for (int b = 0; b < Buttons; b++)
        {
            var queue = pending[b];
            while (queue.Count > 0)
            {
                bool down = queue.Dequeue();
                if (down == input.GetMouseButton(b)) continue;
                input.SetMouseButton(b, down);
                break;
            }
        }
    }
}
