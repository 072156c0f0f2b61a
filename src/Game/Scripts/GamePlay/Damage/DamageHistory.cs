namespace Vexa;

/// <summary>
/// The dents a vehicle took, each with the recorder's step it happened in, so a replay or rewind can show the
/// vehicle's meshes as they were at any recorded step: back to the vertices from before the first dent, then the
/// dents up to that step again, geometry only. Grows on hits only; nothing is done while the shown step keeps the
/// same dents.
/// </summary>
public sealed class DamageHistory
{
    /// <summary>One dent, in the vehicle root's space so it can be made again wherever the vehicle is shown.</summary>
    readonly record struct Hit(int Step, Vector3 Point, Vector3 Push, float Radius);

    /// <summary>Room for a rough session's hits from the start, so the first crashes don't grow the list.</summary>
    const int ExpectedHits = 64;

    readonly VehicleDamageController owner;
    readonly List<Hit> hits = new(ExpectedHits);
    /// <summary>The meshes show the dents before <see cref="applied"/> instead of all of them.</summary>
    bool showingPast;
    int applied;

    internal DamageHistory(VehicleDamageController owner) => this.owner = owner;

    public int HitCount => hits.Count;

    internal void Add(int step, Vector3 point, Vector3 push, float radius) => hits.Add(new Hit(step, point, push, radius));

    /// <summary>Shows the meshes with the dents taken up to <paramref name="step"/>; colliders keep the live shape.</summary>
    public void ShowAt(int step)
    {
        int count = HitsUpTo(step);
        if (!showingPast)
        {
            if (count == hits.Count) return;
            var meshes = owner.DamageableMeshes;
            for (int i = 0; i < meshes.Length; i++) meshes[i].KeepLive();
            showingPast = true;
            applied = hits.Count;
        }
        if (count == applied) return;
        if (count == hits.Count)
        {
            ShowLive();
            return;
        }
        var all = owner.DamageableMeshes;
        if (count < applied)
        {
            for (int i = 0; i < all.Length; i++) all[i].BackToUndamaged();
            applied = 0;
        }
        for (; applied < count; applied++)
        {
            var hit = hits[applied];
            owner.Dent(hit.Point, hit.Push, hit.Radius);
        }
        Rebuild();
    }

    /// <summary>Puts the live meshes back, every dent on them.</summary>
    public void ShowLive()
    {
        if (!showingPast) return;
        var meshes = owner.DamageableMeshes;
        for (int i = 0; i < meshes.Length; i++) meshes[i].BackToLive();
        showingPast = false;
        Rebuild();
    }

    /// <summary>
    /// The vehicle drives on from <paramref name="step"/> (a rewind let go): the dents up to it stay, on the colliders
    /// too, and the later ones are forgotten.
    /// </summary>
    public void ResumeAt(int step)
    {
        ShowAt(step);
        if (!showingPast) return;
        hits.RemoveRange(applied, hits.Count - applied);
        showingPast = false;
        var meshes = owner.DamageableMeshes;
        for (int i = 0; i < meshes.Length; i++) meshes[i].ReshapeCollider();
    }

    /// <summary>A new recording starts: the present shape counts as undamaged from now on.</summary>
    public void Forget()
    {
        ShowLive();
        hits.Clear();
        var meshes = owner.DamageableMeshes;
        for (int i = 0; i < meshes.Length; i++) meshes[i].TakeAsUndamaged();
    }

    int HitsUpTo(int step)
    {
        int count = 0;
        while (count < hits.Count && hits[count].Step <= step) count++;
        return count;
    }

    void Rebuild()
    {
        var meshes = owner.DamageableMeshes;
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i].Damaged) meshes[i].Rebuild(owner.CalculateNormals, reshapeCollider: false);
    }
}
