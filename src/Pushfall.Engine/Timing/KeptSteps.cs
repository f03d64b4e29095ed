using System.Collections;

namespace Pushfall.Engine;

/// <summary>
/// A routine's steps written by hand, so that one object serves every run of a routine started again and again (no
/// iterator is made per run). A subclass calls <see cref="Begin"/> before each start, then the scheduler steps it
/// through <see cref="Step"/>; the steps are over when it returns false or <see cref="End"/> is called.
/// </summary>
public abstract class KeptSteps : IEnumerator, IDisposable
{
    private bool active;
    private bool executing;

    /// <summary>
    /// Still running, or inside a step of its own that ended it (the outer step has yet to return): not free to begin
    /// again.
    /// </summary>
    public bool InUse => active || executing;

    /// <inheritdoc />
    public object? Current { get; protected set; }

    /// <inheritdoc />
    public bool MoveNext()
    {
        if (!active)
            return false;
        executing = true;
        try
        {
            if (Step() && active)
                return true;
            return End();
        }
        finally
        {
            executing = false;
        }
    }

    /// <inheritdoc />
    public void Reset() => throw new NotSupportedException();

    /// <summary>Ends the steps (the routine was stopped).</summary>
    public virtual void Dispose() => End();

    /// <summary>Makes the steps ready for a new run, with nothing yielded yet.</summary>
    protected void Begin()
    {
        active = true;
        Current = null;
    }

    /// <summary>The next step; true to go on with <see cref="Current"/> yielded, false when the steps are over.</summary>
    protected abstract bool Step();

    /// <summary>Ends the steps; false, for a step to return.</summary>
    protected bool End()
    {
        active = false;
        Current = null;
        return false;
    }
}
