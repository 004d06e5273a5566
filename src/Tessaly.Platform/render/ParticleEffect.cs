using System.Numerics;

namespace Tessaly.Platform;

/// <summary>
/// A burst of particles simulated on frame time: <see cref="Play"/> emits <see cref="burstCount"/>
/// particles at the object's position with random direction, speed, size and spin; they fall with
/// <see cref="gravity"/>, shrink and fade over their lifetime. Drawn with <see cref="sprite"/>.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public Sprite? sprite;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public int burstCount = 12;
    public float lifetimeMin = 0.35f;
    public float lifetimeMax = 0.7f;
    public float speedMin = 1.5f;
    public float speedMax = 4.5f;
    public float sizeMin = 0.12f;
    public float sizeMax = 0.3f;
    public float endSizeFactor = 0.2f;
    public float gravity = -9f;
    public float spinMax = 540f;
    public int sortingOrder = 20;

    private List<Particle> particles = new();

    public IReadOnlyList<Particle> Particles => particles;

    public bool isPlaying => particles.Count > 0;

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        particles = new List<Particle>();
    }

    public void Play()
    {
        var rng = Context.Random;
        var origin = new Vector2(transform.position.X, transform.position.Y);
        for (var i = 0; i < burstCount; i++)
        {
            var angle = rng.Value() * MathF.PI * 2f;
            var speed = speedMin + (speedMax - speedMin) * rng.Value();
            particles.Add(new Particle
            {
                position = origin,
                velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                size = sizeMin + (sizeMax - sizeMin) * rng.Value(),
                rotation = rng.Value() * 360f,
                angularVelocity = (rng.Value() * 2f - 1f) * spinMax,
                lifetime = lifetimeMin + (lifetimeMax - lifetimeMin) * rng.Value(),
                color = startColor,
            });
        }
    }

    public void Clear() => particles.Clear();

    protected internal override void Update()
    {
        var dt = Context.Time.DeltaTime;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.velocity.Y += gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            particles[i] = p;
        }
    }

    /// <summary>Current size and colour of a particle (shrinking and fading with age).</summary>
    public (float size, Color color) Appearance(in Particle p)
    {
        var t = p.lifetime > 0f ? p.age / p.lifetime : 1f;
        return (p.size * Mathf.Lerp(1f, endSizeFactor, t), Color.Lerp(startColor, endColor, t));
    }
}
