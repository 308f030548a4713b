namespace Rondivex.Engine;

/// <summary>
/// Paints the pictures objects hold before they are shown, off the main thread, so that a scene's first frames
/// and a panel shown later only upload them.
/// </summary>
internal static class ScenePictures
{
    /// <summary>Paints every picture held by the components under <paramref name="root"/> (on the calling thread).</summary>
    internal static void Prepare(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.components)
                foreach (var s in Of(c)) s.Prepare();
    }

    /// <summary>Paints, on a worker thread, the pictures under <paramref name="root"/> not painted yet (shown or not).</summary>
    internal static void PrepareInBackground(SceneObject root)
    {
        var pictures = new List<Sprite>();
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.Components)
                foreach (var s in Of(c))
                    if (!s.IsPainted && !pictures.Contains(s)) pictures.Add(s);
        if (pictures.Count == 0) return;
        BackgroundWork.Run(() =>
        {
            foreach (var s in pictures) s.Prepare();
            return Task.CompletedTask;
        });
    }

    static IEnumerable<Sprite> Of(Component c)
    {
        foreach (var f in Members.CopiedFields(c.GetType()))
        {
            switch (f.Get(c))
            {
                case Sprite s: yield return s; break;
                case IEnumerable<Sprite?> list:
                    foreach (var s in list)
                        if (s != null) yield return s;
                    break;
            }
        }
    }
}
