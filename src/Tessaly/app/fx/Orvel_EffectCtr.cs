using System.Collections;
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The particle pool: idle copies of one particle template per effect id (one id per palette colour),
/// used as stacks (the copy returned last is taken first). Copies are only hidden and reused, never
/// destroyed; a copy made on demand joins the pool when its burst ends, so the pool only grows.
/// </summary>
public sealed partial class Orvel_EffectCtr : Behaviour
{
    /// <summary>The particle templates, set with the scene; the index is the effect id.</summary>
    public ParticleEffect[] particles = [];

    /// <summary>How many copies of each template <see cref="Preload"/> makes in advance.</summary>
    public int preload = 2;

    /// <summary>Idle copies per effect id; built by <see cref="Preload"/>.</summary>
    public List<List<ParticleEffect>> listParticlesDisable = new();

    /// <summary>Seconds a burst is left after its emission duration before its copy returns to the pool.</summary>
    public const float ReturnMargin = 0.05f;

    /// <summary>Creates the idle lists and <see cref="preload"/> hidden copies of every template.</summary>
    public void Preload()
    {
        listParticlesDisable = new List<List<ParticleEffect>>(particles.Length);
        for (var id = 0; id < particles.Length; id++)
        {
            listParticlesDisable.Add(new List<ParticleEffect>());
        }
        for (var id = 0; id < particles.Length; id++)
        {
            var made = new List<ParticleEffect>(preload);
            for (var i = 0; i < preload; i++)
            {
                made.Add(GetParticle(id));
            }
            foreach (var p in made)
            {
                SetParticle(p, id);
            }
        }
    }

    /// <summary>Plays burst <paramref name="iD"/> at world point (x, y, 0) of <paramref name="pos"/> and
    /// returns its copy to the pool once its emission duration plus <see cref="ReturnMargin"/> seconds of
    /// frame time have passed. An id without a template plays nothing.</summary>
    public void Effect(Vector3 pos, int iD)
    {
        if (iD < 0 || iD >= particles.Length)
        {
            return;
        }
        var p = GetParticle(iD);
        p.transform.position = new Vector3(pos.X, pos.Y, 0f);
        p.Play();
        StartCoroutine(ReturnLater(p, iD));
    }

    /// <summary>Takes the copy returned last from the idle list of <paramref name="ID"/> and shows it, or
    /// makes a new copy of the template when the list is empty.</summary>
    public ParticleEffect GetParticle(int ID)
    {
        var idle = IdleList(ID);
        if (idle.Count == 0)
        {
            var copy = GameObject.Instantiate(particles[ID].gameObject, transform);
            copy.SetActive(true);
            return copy.GetComponent<ParticleEffect>()!;
        }
        var last = idle[^1];
        idle.RemoveAt(idle.Count - 1);
        last.gameObject.SetActive(true);
        return last;
    }

    /// <summary>Puts <paramref name="p"/> back on the idle list of <paramref name="ID"/> and hides it.</summary>
    public void SetParticle(ParticleEffect p, int ID)
    {
        IdleList(ID).Add(p);
        p.Clear();
        p.gameObject.SetActive(false);
    }

    /// <summary>The emission duration of a burst: until its longest-lived particle is gone.</summary>
    public static float EmissionDuration(ParticleEffect p) => p.lifetimeMax;

    private IEnumerator ReturnLater(ParticleEffect p, int id)
    {
        yield return new WaitForSeconds(EmissionDuration(p) + ReturnMargin);
        SetParticle(p, id);
    }

    private List<ParticleEffect> IdleList(int id)
    {
        // Effects may be asked for before Preload (a test scene, a late template): the lists grow on demand.
        while (listParticlesDisable.Count <= id)
        {
            listParticlesDisable.Add(new List<ParticleEffect>());
        }
        return listParticlesDisable[id];
    }
}
