/*
 * Loads the real game without a window and checks the sound that is chosen for its audio clips.
 * LoadGame resets the static state, starts at the splash and steps the host until the store is
 * active; ClipsOfTheGame then searches the live objects and customer templates by reflection. The
 * tests classify the clips found by name: one rejects the fallback blip, the other compares listed
 * fields with the kind expected of them. Registrations and game statics outlive the host, so both
 * tests clear them in a finally block.
 */
using System.Collections;
using System.Reflection;
using GizmoCorner.Desktop.Audio;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Desktop.Tests;

/// <summary>
/// The game ships no sound files: the window makes each sound from the clip's name. Every clip the game's scenes
/// hand out must name a sound of its own (never the fallback blip), and each channel the fitting one.
/// </summary>
public class SoundWiringTests
{
    /// <summary>Every audio clip reachable from the live scenes and the filed templates, by the owner's type and field.</summary>
    private static List<(string Owner, string Field, AudioClip Clip)> ClipsOfTheGame()
    {
        var found = new List<(string, string, AudioClip)>();
        // Objects are told apart by reference, so cycles between components end, and two distinct
        // objects that compare as equal are both searched.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<object>();
        foreach (var c in SceneObject.FindAll<Component>(includeInactive: true)) queue.Enqueue(c);
        foreach (var t in ResourceFolders.LoadAll(CustomerTemplates.Folder)) queue.Enqueue(t);

        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            if (!seen.Add(o)) continue;
            // A scene object has no fields read itself: it is replaced by the components on it and
            // below it, inactive ones included.
            if (o is SceneObject obj)
            {
                foreach (var c in obj.GetComponentsInChildren<Component>(includeInactive: true)) queue.Enqueue(c);
                continue;
            }
            // Reflection on a derived type does not return the private fields of its bases, so the
            // chain is climbed one type at a time and DeclaredOnly keeps a field from being read
            // twice. The owner recorded is the runtime type, not the declaring one: a clip field
            // inherited from a base class is listed under the derived class's name.
            for (var type = o.GetType(); type != null && type != typeof(object); type = type.BaseType)
            {
                if (!IsGameType(type)) continue;
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A clip is recorded, while scene objects, components and game classes are
                    // queued for their own search. A struct held directly in a field is not
                    // followed, but a game struct inside a list is.
                    var value = f.GetValue(o);
                    if (value is AudioClip clip) found.Add((o.GetType().Name, f.Name, clip));
                    else if (value is SceneObject or Component) queue.Enqueue(value);
                    else if (value is IEnumerable list and not string)
                        foreach (var e in list)
                        {
                            if (e is AudioClip inList) found.Add((o.GetType().Name, f.Name, inList));
                            else if (e != null && (e is SceneObject or Component || IsGameType(e.GetType()))) queue.Enqueue(e);
                        }
                    else if (value != null && IsGameType(value.GetType()) && !value.GetType().IsValueType) queue.Enqueue(value);
                }
            }
        }
        return found;
    }

    /// <summary>
    /// The prefix takes in nested namespaces such as GizmoCorner.Game.Stock. A type without a
    /// namespace gives null, which is not equal to true, so it is rejected.
    /// </summary>
    private static bool IsGameType(Type t) => t.Namespace?.StartsWith("GizmoCorner.Game", StringComparison.Ordinal) == true;

    /// <summary>
    /// The host must still be alive when the clips are collected, since the search starts from live
    /// components. The caller owns the host and the clean-up of the static state set here.
    /// </summary>
    private static List<(string Owner, string Field, AudioClip Clip)> LoadGame(HeadlessHost host)
    {
        GameStatics.ResetForNewRun();
        PrefKeys.IsTutorialComplete = 1;
        SceneManager.ClearRegistrations();
        GameScenes.RegisterAll();
        // The splash leaves its services (the sound player among them) to the store.
        host.Start(GameScenes.Splash);
        host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gameplay, 30f, "the store to load");
        host.Step(1f);
        return ClipsOfTheGame();
    }

    [Fact]
    public void Every_clip_of_the_game_names_a_sound_of_its_own()
    {
        using var host = new HeadlessHost();
        try
        {
            var clips = LoadGame(host);
            // Without this an empty search would pass, since no clips also means no blips.
            Assert.NotEmpty(clips);
            var blips = clips.Where(c => SoundKinds.Classify(c.Clip.Name) == SoundKind.Blip)
                .Select(c => $"{c.Owner}.{c.Field} = '{c.Clip.Name}'").Distinct().ToList();
            Assert.True(blips.Count == 0, "These clips fall to the default blip: " + string.Join(", ", blips));
        }
        finally
        {
            SceneManager.ClearRegistrations();
            GameStatics.ResetForNewRun();
        }
    }

    /// <summary>
    /// The table is matched on runtime type name and field name. Where the field is spelled as the
    /// string "_clip", a rename gets past the compiler and shows up as the "has no clip" failure
    /// instead.
    /// </summary>
    [Fact]
    public void Each_channel_gets_the_sound_that_fits_it()
    {
        (string Owner, string Field, SoundKind Kind)[] expected =
        {
            (nameof(AudioManager), nameof(AudioManager.dropItemClip), SoundKind.Thud),
            (nameof(AudioManager), nameof(AudioManager._buttonClick), SoundKind.Click),
            (nameof(AudioManager), nameof(AudioManager._itemScanClip), SoundKind.Beep),
            (nameof(Customer), nameof(Customer._clips), SoundKind.Voice),
            (nameof(StoreHandler), nameof(StoreHandler.buyClip), SoundKind.Till),
            (nameof(CrateInteractable), nameof(CrateInteractable._openCloseClip), SoundKind.Open),
            (nameof(BillManager), nameof(BillManager._noteClip), SoundKind.Paper),
            (nameof(BillManager), nameof(BillManager._coinClip), SoundKind.Coins),
            (nameof(BillManager), nameof(BillManager._cashRegisterOkClip), SoundKind.Till),
            (nameof(BillManager), nameof(BillManager._cardButtonClip), SoundKind.Click),
            (nameof(BillManager), nameof(BillManager._cardOkClip), SoundKind.Beep),
            (nameof(ShopSignInteractable), "_clip", SoundKind.Door),
            (nameof(TrashBinInteractable), "_clip", SoundKind.Thud),
            (nameof(ShelfInteractable), "_clip", SoundKind.Thud),
        };
        using var host = new HeadlessHost();
        try
        {
            var clips = LoadGame(host);
            foreach (var (owner, field, kind) in expected)
            {
                var wired = clips.Where(c => c.Owner == owner && c.Field == field).ToList();
                // Assert.All accepts an empty list, so a field that was renamed or left unwired
                // has to be caught here. A field holding several clips, such as Customer._clips,
                // must have all of them classify as the expected kind.
                Assert.True(wired.Count > 0, $"{owner}.{field} has no clip");
                Assert.All(wired, c => Assert.Equal(kind, SoundKinds.Classify(c.Clip.Name)));
            }
        }
        finally
        {
            SceneManager.ClearRegistrations();
            GameStatics.ResetForNewRun();
        }
    }
}
