using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Platform.Backend;

namespace Tessera.Game.Online;

/// <summary>
/// The settings screen's game-server field: shows the address kept in the preferences, and stores a typed one once
/// it passes <see cref="BackendAddress.TryParse"/>; one that does not is refused with the reason under the field,
/// and the kept address comes back. The game connects to a new address from its next start.
/// </summary>
public sealed class ServerAddressField : Component
{
    public const string RestText = "Leave it empty to keep scores on this computer. Changes apply from the next start.";
    public const string SavedText = "Saved. The game connects to it from the next start.";

    public InputField? Field;
    public Text? Note;
    public Color NoteColor = Color.White, RefusalColor = Color.White;

    protected override void Start()
    {
        Field?.SetTextWithoutNotify(world.Prefs.GetString(BackendAddress.PreferenceKey));
        Field?.onEndEdit.AddListener(HandleEndEdit);
        Say(RestText, refused: false);
    }

    protected override void OnEnable() => Say(RestText, refused: false);

    public void HandleEndEdit(string typed)
    {
        if (Field is null || Field.wasCanceled) return;
        var kept = world.Prefs.GetString(BackendAddress.PreferenceKey);
        if (!BackendAddress.TryParse(typed, out var address, out var problem))
        {
            world.Log.Info("The game server address was refused: " + problem, about: typed);
            Field.SetTextWithoutNotify(kept);
            Say(problem, refused: true);
            return;
        }
        var text = address?.ToString() ?? "";
        Field.SetTextWithoutNotify(text);
        if (text == kept) return;
        world.Prefs.SetString(BackendAddress.PreferenceKey, text);
        world.Prefs.Save();
        world.Log.Info(text.Length == 0 ? "The game server address was cleared: scores stay on this computer from the next start."
            : "The game server address was set; it is used from the next start.", about: text);
        Say(SavedText, refused: false);
    }

    private void Say(string text, bool refused)
    {
        if (Note is null) return;
        Note.text = text;
        Note.color = refused ? RefusalColor : NoteColor;
    }
}
