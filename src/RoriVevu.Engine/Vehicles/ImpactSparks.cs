using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Vehicles;

/// <summary>
/// Sparks where a body hits something hard: a burst from a spark emitter at the contact point, thrown off the surface,
/// more of them the harder the hit. Soft touches (settling on the road, brushing a kerb) throw none. A body that rubs
/// along something (a wall, another car) throws a stream of them for as long as it scrapes, however gently it came in.
/// </summary>
public sealed class ImpactSparks : Script
{
    private float _quiet, _scrapeDebt;

    /// <summary>The emitter the sparks come from (it need not be playing).</summary>
    public ParticleEmitter? Emitter { get; set; }

    /// <summary>Speed into the surface in m/s below which a hit throws no sparks.</summary>
    public float MinImpact { get; set; } = 4f;

    /// <summary>The most sparks one hit throws.</summary>
    public int MaxSparks { get; set; } = 40;

    /// <summary>Seconds after a burst during which further contacts throw none (one crash is one burst).</summary>
    public float QuietSeconds { get; set; } = 0.12f;

    /// <summary>Speed along the surface in m/s below which rubbing throws no sparks (a car leaning on a wall, rolling off it).</summary>
    public float MinScrape { get; set; } = 2f;

    /// <summary>The most sparks a scrape throws in a second.</summary>
    public float MaxScrapeRate { get; set; } = 220f;

    /// <summary>Sparks a second a scrape throws at a speed along the surface: none when slow, more the faster, up to a limit.</summary>
    public static float ScrapeRate(float slideSpeed, float minScrape, float maxRate)
    {
        if (!(slideSpeed > minScrape)) return 0f;
        float k = Math.Clamp((slideSpeed - minScrape) / 25f, 0f, 1f);
        return maxRate * (0.2f + 0.8f * k);
    }

    /// <summary>
    /// Throws the sparks of a scrape lasting <paramref name="dt"/> seconds at a point, where the other side slides past
    /// with <paramref name="relativeVelocity"/>; returns how many were thrown.
    /// </summary>
    public int Scrape(Vector3 point, Vector3 normal, Vector3 relativeVelocity, float dt)
    {
        if (Emitter == null || !(dt > 0f)) return 0;
        Vector3 n = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitY;
        Vector3 slide = relativeVelocity - n * Vector3.Dot(relativeVelocity, n);
        float rate = ScrapeRate(slide.Length(), MinScrape, MaxScrapeRate);
        if (rate <= 0f) { _scrapeDebt = 0f; return 0; }
        _scrapeDebt = MathF.Min(_scrapeDebt + rate * dt, 8f);
        int count = (int)_scrapeDebt;
        if (count == 0) return 0;
        _scrapeDebt -= count;
        // Dragged off along the way the other surface goes past, skimming low off it.
        Vector3 dir = Vector3.Normalize(Vector3.Normalize(slide) + n * 0.45f);
        Emitter.EmitAt(point, dir, count);
        return count;
    }

    /// <summary>How many sparks a hit throws at a speed into the surface.</summary>
    public static int SparksFor(float intoSpeed, float minImpact, int maxSparks)
    {
        if (!(intoSpeed > minImpact)) return 0;
        float k = Math.Clamp((intoSpeed - minImpact) / 12f, 0f, 1f);
        return Math.Max(8, (int)(maxSparks * (0.15f + 0.85f * k)));
    }

    /// <summary>Throws the sparks for one contact; returns how many were thrown.</summary>
    public int Hit(Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (Emitter == null || _quiet > 0f) return 0;
        Vector3 n = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitY;
        float into = MathF.Abs(Vector3.Dot(relativeVelocity, n));
        int count = SparksFor(into, MinImpact, MaxSparks);
        if (count == 0) return 0;
        // Thrown off the surface and along the way the other side slid past.
        Vector3 slide = relativeVelocity - n * Vector3.Dot(relativeVelocity, n);
        Vector3 dir = n + (slide.LengthSquared() > 1e-4f ? Vector3.Normalize(slide) * 0.8f : Vector3.Zero);
        Emitter.EmitAt(point, Vector3.Normalize(dir), count);
        _quiet = QuietSeconds;
        return count;
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (_quiet > 0f) _quiet -= Time.DeltaTime;
    }

    /// <inheritdoc />
    protected internal override void OnCollisionEnter(Collision collision) =>
        Hit(collision.Point, collision.Normal, collision.RelativeVelocity);

    /// <inheritdoc />
    protected internal override void OnCollisionStay(in ContactStay contact) =>
        Scrape(contact.Point, contact.Normal, contact.RelativeVelocity, Time.DeltaTime);
}
