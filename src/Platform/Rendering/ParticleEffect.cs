using System.Numerics;
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Rendering;

/// <summary>
/// A burst of small particles (coin sparkles, impact puffs, confetti). It restarts every time its object is
/// activated: all particles are thrown out again from the object's position. Particles live in fixed arrays, so
/// a running effect allocates nothing.
/// </summary>
public class ParticleEffect : Behaviour
{
    /// <summary>How many particles one burst throws.</summary>
    public int Count = 24;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 0.8f;

    /// <summary>Starting speed in units per second, drawn between these bounds.</summary>
    public float MinSpeed = 1.5f, MaxSpeed = 3.5f;

    /// <summary>Half-angle in degrees of the cone around the object's up axis the particles leave in (180: every way).</summary>
    public float Spread = 60f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity = 6f;

    /// <summary>Size of a particle at birth; it shrinks to nothing over its life.</summary>
    public float Size = 0.12f;

    /// <summary>Colours particles are drawn in, picked at random per particle (white when empty).</summary>
    public Color[] Colors = Array.Empty<Color>();

    /// <summary>Start a new burst whenever the last one has died out, for as long as the object is active.</summary>
    public bool Loop;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _velocities = Array.Empty<Vector3>();
    private float[] _ages = Array.Empty<float>();
    private Color[] _colors = Array.Empty<Color>();
    private int _alive;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _alive;

    /// <summary>Throws a new burst now (activation does this by itself).</summary>
    public void Restart()
    {
        int count = Math.Max(0, Count);
        if (_positions.Length < count)
        {
            _positions = new Vector3[count];
            _velocities = new Vector3[count];
            _ages = new float[count];
            _colors = new Color[count];
        }

        var origin = Transform.Position;
        var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        float spread = Math.Clamp(Spread, 0f, 180f) * MathF.PI / 180f;
        for (int i = 0; i < count; i++)
        {
            // A direction inside the cone: tilt away from "up" by a random angle, then turn around it.
            float tilt = Random.Range(0f, spread);
            float turn = Random.Range(0f, MathF.PI * 2f);
            var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var other = Vector3.Cross(up, side);
            var direction = up * MathF.Cos(tilt) + (side * MathF.Cos(turn) + other * MathF.Sin(turn)) * MathF.Sin(tilt);
            _positions[i] = origin;
            _velocities[i] = direction * Random.Range(MinSpeed, MaxSpeed);
            _ages[i] = 0f;
            _colors[i] = Colors.Length == 0 ? Color.White : Colors[Random.Range(0, Colors.Length)];
        }

        _alive = count;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Restart();

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (_alive == 0)
        {
            if (Loop) Restart();
            return;
        }

        float dt = (float)Time.DeltaTime;
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        for (int i = 0; i < _alive;)
        {
            _ages[i] += dt;
            if (_ages[i] >= Lifetime)
            {
                // Keep the live ones packed at the front.
                _alive--;
                _positions[i] = _positions[_alive];
                _velocities[i] = _velocities[_alive];
                _ages[i] = _ages[_alive];
                _colors[i] = _colors[_alive];
                continue;
            }

            _velocities[i] += fall;
            _positions[i] += _velocities[i] * dt;
            i++;
        }
    }

    /// <summary>Adds the live particles to a frame being drawn.</summary>
    internal void Emit(List<ParticleDraw> draws, int layer)
    {
        for (int i = 0; i < _alive; i++)
        {
            float life = Lifetime <= 0f ? 0f : 1f - _ages[i] / Lifetime;
            draws.Add(new ParticleDraw { Position = _positions[i], Size = Size * life, Color = _colors[i], Layer = layer });
        }
    }
}
