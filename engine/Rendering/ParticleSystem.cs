using System.Numerics;

namespace Engine;

public enum ParticleSystemSimulationSpace : byte { Local, World }
public enum ParticleSystemStopBehavior : byte { StopEmittingAndClear, StopEmitting }

/// <summary>One live particle (position in the system's simulation space).</summary>
public struct Particle
{
    public Vector3 position, velocity;
    public float age, lifetime, size;
    public Color startColor;
    public Color color;
}

/// <summary>A burst: <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
public record struct ParticleBurst(float time, int count);

/// <summary>
/// An emitter: a cycle of <see cref="duration"/> seconds (repeated when <see cref="loop"/>), a start delay, a
/// steady rate and bursts; particles live <see cref="startLifetime"/> seconds, start at <see cref="startSpeed"/>
/// in random directions of a cone around the object's up axis, fall with <see cref="gravityModifier"/>, and fade
/// from <see cref="startColor"/> to <see cref="endColor"/>. Simulated in the late phase at <see cref="simulationSpeed"/>;
/// drawn as camera-facing quads with <see cref="Material"/> (additive particles by default) in the transparent queue.
/// A one-shot system plays until its last particle dies. Reactivating the object restarts a system that plays on awake.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] parts = new Particle[16];
    int count;
    float time, emitCarry;
    int nextBurst, cycle;
    bool playing, paused, emitted;   // emitted: a one-shot cycle has run out; playing lasts while its particles live
    uint seed = 0x9E3779B9;
    Material? defaultMaterial;

    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.3f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public float gravityModifier;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];
    public float simulationSpeed = 1f;
    /// <summary>Half-angle in degrees of the emission cone around the object's up axis.</summary>
    public float coneAngle = 25f;
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public Material? material;
    public Texture? texture;

    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && count == 0;
    public bool isEmitting => playing && !paused && !emitted;
    public int particleCount => count;
    public float timeInCycle => time;

    /// <summary>The material drawn with (one of "Particles/Additive" made on first use when none is set).</summary>
    public Material Material
    {
        get
        {
            if (material != null) return material;
            if (defaultMaterial == null)
            {
                defaultMaterial = new Material(Shader.Find("Particles/Additive"));
                defaultMaterial.SetTexture("_MainTex", texture ?? BuiltinResources.White);
            }
            return defaultMaterial;
        }
    }

    public ReadOnlySpan<Particle> Particles => parts.AsSpan(0, count);

    public void Play(bool withChildren = true)
    {
        if (!playing) { time = 0; emitCarry = 0; nextBurst = 0; cycle = 0; emitted = false; }
        playing = true; paused = false;
        if (withChildren) ForChildren(p => p.Play(false));
    }

    public void Pause(bool withChildren = true)
    {
        if (playing) paused = true;
        if (withChildren) ForChildren(p => p.Pause(false));
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        playing = false; paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        if (withChildren) ForChildren(p => p.Stop(false, behavior));
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(p => p.Clear(false));
    }

    /// <summary>Advances by <paramref name="t"/> seconds at once (as if that much time passed while playing).</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = false)
    {
        if (restart) { Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear); Play(false); }
        if (!playing) Play(false);
        Step(t);
        if (withChildren) ForChildren(p => p.Simulate(t, false, restart));
    }

    void ForChildren(Action<ParticleSystem> act)
    {
        foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(true))
            if (!ReferenceEquals(p, this)) act(p);
    }

    protected internal override void OnEnable()
    {
        Host.Render.Add(this);
        if (playOnAwake) { Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear); Play(false); }
    }

    protected internal override void OnDisable()
    {
        Host.Render.Remove(this);
        Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    protected internal override void LateUpdate()
    {
        if (paused) return;
        float dt = Host.Clock.DeltaTime * simulationSpeed;
        if (dt > 0) Step(dt);
    }

    void Step(float dt)
    {
        // age and move what lives
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref parts[i];
            p.age += dt;
            if (p.age >= p.lifetime) { parts[i] = parts[--count]; i--; continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            p.color = Color.Lerp(p.startColor, endColor, p.age / p.lifetime);
        }
        if (!playing) return;
        if (emitted) { if (count == 0) playing = false; return; }
        float before = time;
        time += dt;
        float active0 = MathF.Max(0, before - startDelay), active1 = time - startDelay;
        if (active1 <= 0) return;
        while (true)
        {
            float cycleStart = cycle * duration;
            float end = MathF.Min(active1, cycleStart + duration);
            float from = MathF.Max(active0, cycleStart);
            // bursts due in this slice of the cycle
            while (nextBurst < bursts.Length && cycleStart + bursts[nextBurst].time <= end)
            {
                float at = cycleStart + bursts[nextBurst].time;
                Emit(bursts[nextBurst].count, active1 - at);
                nextBurst++;
            }
            emitCarry += rateOverTime * MathF.Max(0, end - from);
            int n = (int)emitCarry;
            emitCarry -= n;
            if (n > 0) Emit(n, 0);
            if (active1 < cycleStart + duration) break;
            if (!loop) { emitted = true; break; }
            cycle++;
            nextBurst = 0;
            active0 = cycleStart + duration;
        }
    }

    /// <summary>Emits <paramref name="n"/> particles now; <paramref name="age"/> is how long ago they were born.</summary>
    public void Emit(int n, float age = 0)
    {
        var world = simulationSpace == ParticleSystemSimulationSpace.World;
        var origin = world ? Transform.Position : Vector3.Zero;
        var up = world ? Transform.Up : Vector3.UnitY;
        for (int k = 0; k < n && count < maxParticles; k++)
        {
            if (count == parts.Length) Array.Resize(ref parts, parts.Length * 2);
            var dir = Cone(up);
            ref var p = ref parts[count++];
            p = new Particle
            {
                position = origin + dir * startSpeed * age, velocity = dir * startSpeed, age = age, lifetime = startLifetime,
                size = startSize, startColor = startColor, color = startColor,
            };
            if (p.age >= p.lifetime) count--;
        }
    }

    Vector3 Cone(Vector3 up)
    {
        float a = coneAngle * MathF.PI / 180f * Rand(), phi = MathF.Tau * Rand();
        var side = MathF.Abs(up.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var side2 = Vector3.Cross(up, side);
        return Vector3.Normalize(up * MathF.Cos(a) + (side * MathF.Cos(phi) + side2 * MathF.Sin(phi)) * MathF.Sin(a));
    }

    float Rand()
    {
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        simulationSpace == ParticleSystemSimulationSpace.World ? p.position : Vector3.Transform(p.position, Transform.LocalToWorldMatrix);
}
