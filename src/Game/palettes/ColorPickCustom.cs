using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;

namespace Tessera.Game.Palettes;

/// <summary>
/// One colour item of the colours screen: the colour's name, a swatch with its code the player may type over, and
/// an attached colour picker shown on demand. It holds the colour the screen applies or saves.
/// </summary>
public sealed class ColorPickCustom : Component
{
    public Text? ColorNameText;

    /// <summary>Shows and takes the colour code; the image on its object is the swatch.</summary>
    public InputField? ColorInput;

    /// <summary>The swatch: shows the colour, and a press on it shows the picker.</summary>
    public Image? ColorSwatch;

    /// <summary>The control that shows this item's picker.</summary>
    public Button? ColorButton;

    public ColorPicker? ColorPickerAttached;

    /// <summary>Marks the item whose picker shows.</summary>
    public Graphic? SelectionFrame;

    public ColorAndName CurrentColAndName;

    /// <summary>The longest code the field takes: "#" and eight digits, with room for a stray blank.</summary>
    public const int CodeCharacterLimit = 12;

    // The items are cloned from a template, and a clone starts with no listeners.
    protected override void Awake()
    {
        if (ColorInput is not null)
        {
            ColorInput.characterLimit = CodeCharacterLimit;
            ColorInput.onEndEdit.AddListener(EndEdit);
        }
        ColorButton?.onClick.AddListener(HandleColorButtonClick);
    }

    public void UpdateVals(ColorAndName colAndName)
    {
        CurrentColAndName = colAndName;
        if (ColorNameText is not null) ColorNameText.text = colAndName.ColorName.ToString();
        UpdateColor(colAndName.Color);
    }

    /// <summary>Shows a colour on the swatch and as its eight-digit code; the item's colour is not touched.</summary>
    public void UpdateColor(Color col)
    {
        if (ColorSwatch is not null) ColorSwatch.color = col;
        ColorInput?.SetTextWithoutNotify(ColorHex.ToHex(col));
    }

    public void SetColorPickerVisibility(bool isVisible)
    {
        if (ColorPickerAttached is null) return;
        ColorPickerAttached.gameObject.SetActive(isVisible);
        if (SelectionFrame is not null) SelectionFrame.enabled = isVisible;
        if (isVisible) ColorPickerAttached.ShowColor(CurrentColAndName.Color);
    }

    /// <summary>Shows this item's picker; the other items of the screen put theirs away, so one picture shows at a time.</summary>
    public void HandleColorButtonClick()
    {
        if (transform.parent is { } list)
            foreach (var sibling in list.children)
                if (sibling.gameObject.GetComponent<ColorPickCustom>() is { } other && other != this) other.SetColorPickerVisibility(false);
        SetColorPickerVisibility(true);
    }

    public void HandleColorChangeByColorPicker()
    {
        if (ColorPickerAttached is null) return;
        // Tiles are never see-through, whatever the picture's edge gave.
        var picked = ColorPickerAttached.pickedColor.WithAlpha(1f);
        CurrentColAndName.Color = picked;
        UpdateColor(picked);
    }

    public void HandleColorInputEndEdit(string colorString)
    {
        if (!ColorCode.TryParse(colorString.Trim(), out var parsed))
        {
            world.Log.Info("Entered color code is not valid");
            UpdateColor(ColorSwatch?.color ?? CurrentColAndName.Color);
            return;
        }
        if (parsed.a < 1f)
        {
            world.Log.Info("Tile colours are always opaque: the code's alpha is set to FF");
            parsed = parsed.WithAlpha(1f);
        }
        CurrentColAndName.Color = parsed;
        UpdateColor(parsed);
        if (ColorPickerAttached is { gameObject.activeSelf: true }) ColorPickerAttached.ShowColor(parsed);
    }

    public ColorAndName GetCurColAndName() => CurrentColAndName;

    // Escape puts the code back as it was: nothing was entered.
    private void EndEdit(string text)
    {
        if (ColorInput is { wasCanceled: true })
        {
            UpdateColor(CurrentColAndName.Color);
            return;
        }
        HandleColorInputEndEdit(text);
    }
}
