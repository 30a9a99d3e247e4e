using System.Collections;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Course;

/// <summary>Cycles the colour of its object's own renderers through three colours, each held for <see cref="waitTime"/>, for as long as the object lives.</summary>
public class ChangeTransparency : Behaviour
{
    /// <summary>The shared effects object; the colour cycle runs without it.</summary>
    public HelperScript? HS;

    /// <summary>The first colour of the cycle.</summary>
    public Color color1;

    /// <summary>The second colour of the cycle.</summary>
    public Color color2;

    /// <summary>The third colour of the cycle.</summary>
    public Color color3;

    /// <summary>Seconds each colour is held, and the delay before the first; read afresh at every wait.</summary>
    public float waitTime = 1f;

    // One wait for the whole cycle, so the cycle makes no wait objects.
    private readonly WaitForSeconds _wait = new(1f);
    private readonly List<Renderer> _renderers = new(2);

    /// <summary>Before the first frame: the cycle starts.</summary>
    protected override void Start()
    {
        StartSequence(nameof(ChangeTrans), ChangeTrans());
    }

    private IEnumerator ChangeTrans()
    {
        yield return Wait();
        while (true)
        {
            ChangeColor(color1);
            yield return Wait();
            ChangeColor(color2);
            yield return Wait();
            ChangeColor(color3);
            yield return Wait();
        }
    }

    private WaitForSeconds Wait()
    {
        _wait.Seconds = waitTime;
        return _wait;
    }

    /// <summary>Gives the renderers on this object itself (not its children) the colour, each in its own material.</summary>
    private void ChangeColor(Color x)
    {
        _renderers.Clear();
        GameObject.GetComponents(_renderers);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].GetOwnMaterial()?.SetColor("_Color", x);
        _renderers.Clear();
    }
}
