/*
 * Drives a character's temporary looks: the flash after a hit, the see-through look and the
 * invincibility effect. CacheMaterials fills three lists that share one index, and the other
 * methods tint the materials from the cached colors and later restore them, so it has to run while
 * the body shows its plain look. Flash and see-through can overlap; RestColor gives the color a
 * flash starts from and returns to.
 */
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Characters;

public partial class Character
{
    public const string INVINCIBILITY_EFFECT = "Effects/Invincibility";

    [NotSerialized] public bool isHurting;
    [NotSerialized] public float hurtTimer;
    [NotSerialized] public bool isInvincible;
    [NotSerialized] public float invincibleTimer;
    [NotSerialized] public VisualEffect? invincibleVisualEffect;
    [NotSerialized] public bool isInvisible;
    [NotSerialized] public float invisibleTimer;
    [NotSerialized] public readonly List<Material> materials = new();
    [NotSerialized] public readonly List<Color> cachedMaterialColors = new();
    [NotSerialized] public readonly List<Color> cachedRimColors = new();

    /// <summary>
    /// The body's materials: the display renderer's first, then those of the other body parts of the visible
    /// model (head, visor...), so that the hurt flash and the see-through look cover the whole body.
    /// </summary>
    private void CacheMaterials()
    {
        materials.Clear();
        cachedMaterialColors.Clear();
        cachedRimColors.Clear();
        if (displayRenderer == null)
            return;
        AddMaterial(displayRenderer.Material);
        var model = display != null ? display.GameObject : displayRenderer.GameObject;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r != displayRenderer)
                AddMaterial(r.Material);
        }
        // The list holds at least the display renderer's material here. ResetInvisible gives this
        // one shader back to all the materials.
        baseShader = materials[0].Shading;
    }

    private void AddMaterial(Material m)
    {
        materials.Add(m);
        cachedMaterialColors.Add(m.GetColor(Material.ColorName));
        cachedRimColors.Add(m.GetColor(Material.RimColorName));
    }

    /// <summary>How far toward white the whole body flashes at the start of a hit (the rim glow alone hardly shows from above).</summary>
    public const float HURT_FLASH = 0.75f;

    /// <summary>
    /// A new hit during a flash restarts it at full strength with the whole HURT_TIME.
    /// </summary>
    public void SetHurt()
    {
        isHurting = true;
        hurtTimer = HURT_TIME;
        ShowHurt(1f);
    }

    public void ResetHurt()
    {
        isHurting = false;
        hurtTimer = 0f;
        for (int i = 0; i < materials.Count; i++)
        {
            materials[i].SetColor(Material.RimColorName, cachedRimColors[i]);
            materials[i].SetColor(Material.ColorName, RestColor(i));
        }
    }

    // The body colour when no hit shows: see-through while invisible.
    private Color RestColor(int i) => isInvisible ? cachedMaterialColors[i] with { A = INVISIBLE_ALPHA } : cachedMaterialColors[i];

    /// <summary>
    /// The body blend uses w squared, so it fades faster than the rim: at w = 0.5 the rim is
    /// halfway to its hurt color, but the body only 0.25 × 0.75 = 0.1875 of the way to white.
    /// </summary>
    private void ShowHurt(float w)
    {
        w = Math.Clamp(w, 0f, 1f);
        for (int i = 0; i < materials.Count; i++)
        {
            materials[i].SetColor(Material.RimColorName, Color.Lerp(cachedRimColors[i], HURT_RIM_COLOR, w));
            var rest = RestColor(i);
            // White takes the resting alpha, so an invisible character stays see-through during a
            // flash.
            materials[i].SetColor(Material.ColorName, Color.Lerp(rest, Color.White with { A = rest.A }, w * w * HURT_FLASH));
        }
    }

    private void UpdateHurt(float dt)
    {
        if (!isHurting)
            return;
        hurtTimer -= dt;
        if (hurtTimer <= 0f)
        {
            ResetHurt();
            return;
        }
        // The clamp in ShowHurt holds the flash at full while 0.5 s or more remain; below that w
        // falls evenly, to 0.5 at 0.25 s.
        ShowHurt(2f * hurtTimer);
    }

    /// <summary>
    /// Times do not add up: with 5 s left, a call for 3 s leaves 5 and one for 8 s gives 8.
    /// showEffect counts only when the state begins, so a call during it starts no second effect.
    /// </summary>
    public void SetInvincible(float time, bool showEffect)
    {
        if (!isInvincible)
        {
            isInvincible = true;
            if (showEffect)
            {
                invincibleVisualEffect = AddVisualEffect(INVINCIBILITY_EFFECT);
                invincibleVisualEffect?.Begin();
            }
        }
        invincibleTimer = MathF.Max(invincibleTimer, time);
    }

    public void ResetInvincible()
    {
        if (isInvincible)
        {
            isInvincible = false;
            if (invincibleVisualEffect != null && Engine.Object.Alive(invincibleVisualEffect))
                invincibleVisualEffect.End();
            invincibleVisualEffect = null;
        }
        invincibleTimer = 0f;
    }

    public bool IsInvincible() => isInvincible;

    public void SetInvisible(float time)
    {
        if (!isInvisible)
        {
            isInvisible = true;
            for (int i = 0; i < materials.Count; i++)
            {
                var c = cachedMaterialColors[i];
                materials[i].Shading = transparentShader;
                materials[i].SetColor(Material.ColorName, c with { A = INVISIBLE_ALPHA });
            }
        }
        invisibleTimer = MathF.Max(invisibleTimer, time);
    }

    public void ResetInvisible()
    {
        if (isInvisible)
        {
            // Changed before any later flash step, which reads it through RestColor and so fades
            // to the opaque color.
            isInvisible = false;
            for (int i = 0; i < materials.Count; i++)
            {
                materials[i].Shading = baseShader;
                materials[i].SetColor(Material.ColorName, cachedMaterialColors[i]);
            }
        }
        invisibleTimer = 0f;
    }

    public bool IsInvisible() => isInvisible;

    /// <summary>Puts the effect template "Prefabs/" + path on the character; none for an empty or unknown path.</summary>
    public VisualEffect? AddVisualEffect(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var template = CharacterPrefabs.Get(path);
        if (template == null)
            return null;
        // Parented to the character, so it moves along with it. The caller starts it with Begin.
        var go = Engine.Object.Instantiate(template, Transform);
        return go.GetComponent<VisualEffect>();
    }
}
