using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A pooled building on one construction site: health, damage and repair, its three looks, damage
/// smoke, the build menu's highlight pulse and its floating panels. While it stands it is an enemy
/// target and is listed by the economy; at zero health it leaves ruins and goes back to the pool.
/// </summary>
public abstract class Building : Entity
{
    /// <summary>Material colour the highlight pulse drives.</summary>
    public const string EmissionColorId = "_EmissionColor";

    private const float Pi = 3.1415927f;
    private static readonly Color NoEmission = new(0f, 0f, 0f, 0f);

    private BuildingParams _params = new();
    private Attractor? _attractor;
    private ParticleSystem? _smokeSmallParticleSystem;
    private ParticleSystem? _smokeMediumParticleSystem;
    private ParticleSystem? _smokeBigParticleSystem;
    private ParticleSystem? _buildingPuff;
    private ConstructionSite? _constructionSite;
    private BuildingViewMode _buildingViewMode = BuildingViewMode.Count;
    private BuildingColorMode _buildingColorMode;
    private Material? _healthyMaterial;

    /// <summary>The kind's tuning (level data); setting it restores full health.</summary>
    public BuildingParams Params
    {
        get => _params;
        set
        {
            _params = value ?? throw new ArgumentNullException(nameof(value));
            Reset();
        }
    }

    /// <summary>The building's sound emitter; towers fire on it (level data).</summary>
    public AudioSource? MainAudioSource { get; set; }

    /// <summary>Look while standing; its material takes the highlight (level data).</summary>
    public GameObject? HealthyVariant { get; set; }

    /// <summary>Look while destroyed, and the template of the ruins (level data).</summary>
    public GameObject? DestroyedVariant { get; set; }

    /// <summary>Look of a placement sketch (level data).</summary>
    public GameObject? PossibleToBuildVariant { get; set; }

    /// <summary>Floating repair panel (level data).</summary>
    public RepairPanelHandler? RepairPanelHandler { get; set; }

    /// <summary>Floating demolish panel (level data).</summary>
    public RemovePanelHandler? RemovePanelHandler { get; set; }

    /// <summary>Floating build-confirmation panel, used on sketches (level data).</summary>
    public BuildPanelHandler? BuildPanelHandler { get; set; }

    /// <summary>True on the builder's sketches, which make no smoke (level data).</summary>
    public bool IsSketch { get; set; }

    /// <summary>Defence towers count for Strategist, everything else for CityBuilder (level data).</summary>
    public bool IsTower { get; set; }

    /// <summary>Current health, always within 0..<see cref="BuildingParams.Health"/>; changed only by <see cref="ChangeHealth"/>.</summary>
    public int Health { get; private set; }

    /// <summary>While set, damage is ignored; healing still works.</summary>
    public bool GodMode { get; set; }

    /// <summary>The site the building stands on.</summary>
    public ConstructionSite? ConstructionSite => _constructionSite;

    /// <summary>The highlight mode now applied.</summary>
    public BuildingColorMode ColorMode => _buildingColorMode;

    /// <summary>The building's own steering influence.</summary>
    public Attractor? Attractor => _attractor ??= GetComponent<Attractor>();

    /// <summary>Damage smoke, lightest first; null before the effects are made.</summary>
    public ParticleSystem? SmokeSmall => _smokeSmallParticleSystem;

    /// <summary>Smoke of a badly damaged building.</summary>
    public ParticleSystem? SmokeMedium => _smokeMediumParticleSystem;

    /// <summary>Smoke of a nearly destroyed building.</summary>
    public ParticleSystem? SmokeBig => _smokeBigParticleSystem;

    /// <summary>The dust puff played when the building goes up.</summary>
    public ParticleSystem? Puff => _buildingPuff;

    /// <inheritdoc />
    public override string EntityType => _params.Name;

    /// <summary>Gold per point of health: cost over health, never below 1.</summary>
    public int UnitRepairCost
    {
        get
        {
            int quotient = _params.Health == 0 ? 0 : _params.Cost / _params.Health;
            return quotient < 2 ? 1 : quotient;
        }
    }

    /// <summary>Health missing.</summary>
    public int RepairValueMax => _params.Health - Health;

    /// <summary>Gold for a full repair.</summary>
    public int RepairCostMax => RepairValueMax * UnitRepairCost;

    internal bool IsBase => _params.Name == BuildingKinds.Base;

    /// <summary>Gold a repair with <paramref name="gold"/> on offer costs: all of it, up to a full repair.</summary>
    public int RepairPrice(int gold) => Math.Min(gold, RepairCostMax);

    /// <summary>Health a repair with <paramref name="gold"/> on offer restores.</summary>
    public int RepairValue(int gold) => RepairPrice(gold) / UnitRepairCost;

    /// <summary>Whether this kind may be built on the site now.</summary>
    public abstract bool CheckRequirements(ConstructionSite constructionSite);

    /// <summary>The rule every kind but the base shares: a free ordinary site and enough gold.</summary>
    protected bool CheckOrdinarySite(ConstructionSite constructionSite)
    {
        ArgumentNullException.ThrowIfNull(constructionSite);
        return !constructionSite.Occupied && !constructionSite.BaseOnly && GameManager.Instance.CheckGold(_params.Cost);
    }

    /// <summary>Names of the model's variant objects, read when level data gives none.</summary>
    public const string HealthyVariantName = "Healthy", DestroyedVariantName = "Destroyed", PossibleToBuildVariantName = "Sketch";

    protected override void Awake()
    {
        HealthyVariant ??= Transform.Find(HealthyVariantName)?.GameObject;
        DestroyedVariant ??= Transform.Find(DestroyedVariantName)?.GameObject;
        PossibleToBuildVariant ??= Transform.Find(PossibleToBuildVariantName)?.GameObject;
        if (!IsSketch) PrepareEffects();
        _attractor = GetComponent<Attractor>();
    }

    protected override void Update() => UpdateColor();

    /// <summary>Puts the building up on a free site.</summary>
    public virtual void Activate(ConstructionSite newConstructionSite)
    {
        ArgumentNullException.ThrowIfNull(newConstructionSite);
        _constructionSite = newConstructionSite;
        newConstructionSite.Occupied = true;
        FlowManager.Instance.CheckIfAllSlotsTaken();
        PrepareEffects();
        GameObject.SetActive(true);
        Transform.SetPositionAndRotation(newConstructionSite.Transform.Position, Quaternion.Identity);
        ChangeHealth(_params.Health);
        UpdateViewMode();
        if (Attractor is { } attractor) EnemyManager.Instance.NotifyTargetAdded(attractor);
        GameManager.Instance.NotifyAddedBuilding(this);
        SetUpSubPanels();
        if (!IsBase)
        {
            _buildingPuff?.Play();
            AudioManager.Instance.PlayOneTimeSfx(Transform.Position, AudioManager.Instance.GetPutBuildingSfx());
        }
    }

    /// <summary>Enemy balls call this with armour, demolition without it and with the full health.</summary>
    public void TakeDamage(int damageValue, bool armor)
    {
        if (GodMode) return;
        int damage = armor ? (int)(damageValue * GameManager.Instance.GetStonemasonBonus) : damageValue;
        bool standing = GameObject.ActiveSelf && Health > 0;
        int before = Health;
        ChangeHealth(-damage);
        // Armour marks an enemy's ball; demolition comes without it and is no loss.
        if (armor && standing)
        {
            RunStatistics.Current?.NoteDamageTaken(before - Health);
            if (Health <= 0) RunStatistics.Current?.NoteBuildingLost();
        }
    }

    /// <summary>Adds health, up to full.</summary>
    public void Repair(int repairValue) => ChangeHealth(repairValue);

    /// <summary>
    /// The one way health changes: clamped, then the look and the smoke follow; at zero the building
    /// leaves its ruins and goes back to the pool.
    /// </summary>
    public virtual void ChangeHealth(int healthValueChange)
    {
        // Only a standing building changes: a ball landing in the same step as the one that brought it
        // down must not revoke it, and take its bonus, a second time.
        if (!GameObject.ActiveSelf) return;
        // Widened so that a huge heal or hit cannot wrap around before the clamp.
        long health = (long)Health + healthValueChange;
        Health = (int)Math.Clamp(health, 0L, Math.Max(0, _params.Health));
        UpdateViewMode();
        UpdateEffects();
        if (Health <= 0)
        {
            SetRuins();
            Revoke();
        }
    }

    /// <summary>The look shown now, read from the variants themselves.</summary>
    public BuildingViewMode GetViewMode()
    {
        if (HealthyVariant is { ActiveSelf: true }) return BuildingViewMode.Healthy;
        if (DestroyedVariant is { ActiveSelf: true }) return BuildingViewMode.Destroyed;
        if (PossibleToBuildVariant is { ActiveSelf: true }) return BuildingViewMode.PossibleToBuild;
        return BuildingViewMode.Count;
    }

    /// <summary>Shows the look of <paramref name="buildingViewMode"/>; a repeated request does nothing.</summary>
    public void SetViewMode(BuildingViewMode buildingViewMode)
    {
        if (buildingViewMode == _buildingViewMode) return;
        var variant = buildingViewMode switch
        {
            BuildingViewMode.Healthy => HealthyVariant,
            BuildingViewMode.Destroyed => DestroyedVariant,
            BuildingViewMode.PossibleToBuild => PossibleToBuildVariant,
            _ => throw new ArgumentOutOfRangeException("_buildingViewMode", buildingViewMode, "no such building view mode"),
        };
        _buildingViewMode = buildingViewMode;
        ResetViewMode();
        variant?.SetActive(true);
    }

    /// <summary>Starts or stops the highlight pulse; the base is never highlighted for demolition.</summary>
    public void ShowColor(BuildingColorMode buildingColorMode)
    {
        if (buildingColorMode == BuildingColorMode.Remove && IsBase)
        {
            _buildingColorMode = BuildingColorMode.None;
            return;
        }
        _buildingColorMode = buildingColorMode;
        if (buildingColorMode == BuildingColorMode.None) HealthyMaterial?.SetColor(EmissionColorId, NoEmission);
    }

    /// <summary>Shows or hides the floating repair panel.</summary>
    public void ShowRepairView(bool enabled)
    {
        var panel = RepairPanelHandler;
        if (panel is null) return;
        panel.GameObject.SetActive(enabled);
        if (enabled) panel.ActivatePanel();
        else panel.Cancel();
    }

    /// <summary>Shows or hides the floating demolish panel; the base's stays hidden.</summary>
    public void ShowRemoveView(bool enabled)
    {
        var panel = RemovePanelHandler;
        if (panel is null) return;
        panel.GameObject.SetActive(enabled && !IsBase);
        if (enabled) panel.ActivatePanel();
        else panel.Cancel();
    }

    /// <summary>Shows or hides the build-confirmation panel of a sketch.</summary>
    public void ShowBuildView(bool enabled)
    {
        var panel = BuildPanelHandler;
        if (panel is null) return;
        panel.GameObject.SetActive(enabled && !IsBase);
        if (!enabled)
        {
            panel.HideView();
            return;
        }
        panel.SetUp(Transform.Position, this);
        panel.ActivatePanel();
    }

    /// <summary>Redraws the repair panel.</summary>
    public void RefreshSubPanelsView() => RepairPanelHandler?.RefreshView();

    protected override void Revoke()
    {
        base.Revoke();
        if (Attractor is { } attractor) EnemyManager.Instance.NotifyTargetRemoved(attractor);
        GameManager.Instance.NotifyRemovedBuilding(this);
        if (_constructionSite is not null) _constructionSite.Occupied = false;
    }

    protected override void Reset() => Health = _params.Health;

    private Material? HealthyMaterial => _healthyMaterial ??= HealthyVariant?.GetComponent<MeshRenderer>()?.Material;

    private void UpdateViewMode() => SetViewMode(Health <= 0 ? BuildingViewMode.Destroyed : BuildingViewMode.Healthy);

    private void ResetViewMode()
    {
        HealthyVariant?.SetActive(false);
        DestroyedVariant?.SetActive(false);
        PossibleToBuildVariant?.SetActive(false);
    }

    private float HealthShare => _params.Health > 0 ? Health / (float)_params.Health : 0f;

    private void UpdateEffects()
    {
        _smokeSmallParticleSystem?.Stop();
        _smokeMediumParticleSystem?.Stop();
        _smokeBigParticleSystem?.Stop();
        var fx = FxManager.Instance;
        float r = HealthShare;
        if (r <= fx.BuildingBigSmokeThreshold) _smokeBigParticleSystem?.Play();
        else if (r <= fx.BuildingMediumThreshold) _smokeMediumParticleSystem?.Play();
        else if (r <= fx.BuildingSmallSmokeThreshold) _smokeSmallParticleSystem?.Play();
    }

    private void PrepareEffects()
    {
        if (_smokeSmallParticleSystem is null || _smokeMediumParticleSystem is null || _smokeBigParticleSystem is null || _buildingPuff is null)
        {
            // Each new particle system seeds itself from the game's random stream; smoke is only for the
            // eye, so making it must not shift the draws the fight depends on.
            var state = Random.State;
            MakeEffects();
            Random.State = state;
        }
        UpdateEffects();
    }

    private void MakeEffects()
    {
        var fx = FxManager.Instance;
        _smokeSmallParticleSystem ??= Effect(fx.BuildingSmallSmoke);
        _smokeMediumParticleSystem ??= Effect(fx.BuildingMediumSmoke);
        _smokeBigParticleSystem ??= Effect(fx.BuildingBigSmoke);
        if (_buildingPuff is null)
        {
            _buildingPuff = Effect(fx.BuildingPuff);
            _buildingPuff?.Stop();
        }
    }

    private ParticleSystem? Effect(Template? template) =>
        template is null ? null : FxManager.SetupParticleSystemChild(template, GameObject);

    private void SetRuins()
    {
        if (_constructionSite is null || DestroyedVariant is null) return;
        var ruins = DestroyedVariant.SourceTemplate is not null
            ? World.Instantiate(DestroyedVariant)
            : CopyLook(DestroyedVariant, null);
        ruins.Name = _params.Name + " Ruins";
        ruins.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        ruins.SetActive(true);
        _constructionSite.Ruins = ruins;
        // It comes down in a cloud of its own stone, with a rumble.
        if (FxManager.Instance.BuildingCollapse is { } collapse) FxManager.SetupOneTimeFx(collapse, GameObject);
        AudioManager.Instance.PlayOneTimeSfx(Transform.Position, AudioManager.Instance.GetShipExplodeSfx());
    }

    // A variant built inside the building's own template has no template of its own: its meshes are
    // copied, which is all the ruins need.
    private GameObject CopyLook(GameObject original, Transform? parent)
    {
        var copy = new GameObject(World, original.Name, parent);
        copy.Transform.LocalPosition = parent is null ? original.Transform.Position : original.Transform.LocalPosition;
        copy.Transform.LocalRotation = parent is null ? original.Transform.Rotation : original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        if (original.GetComponent<MeshRenderer>() is { } source)
        {
            var renderer = copy.AddComponent<MeshRenderer>();
            renderer.Mesh = source.Mesh;
            renderer.SharedMaterial = source.SharedMaterial;
        }
        var children = original.Transform;
        for (int i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            if (child.ActiveSelf) CopyLook(child, copy.Transform);
        }
        return copy;
    }

    private void SetUpSubPanels()
    {
        RepairPanelHandler?.SetUp(Transform.Position, this);
        RemovePanelHandler?.SetUp(Transform.Position, this);
    }

    private void UpdateColor()
    {
        if (_buildingColorMode is not (BuildingColorMode.Remove or BuildingColorMode.Repair)) return;
        var material = HealthyMaterial;
        if (material is null) return;
        float p = (MathF.Sin(Time.GameTimeF * Pi) + 1f) * 0.5f;
        float r = HealthShare;
        float m = MathF.Min(r * r, 1f);
        float factor = _buildingColorMode == BuildingColorMode.Remove || r < 1f ? p : 1f;
        factor = Math.Clamp(factor, 0f, 1f);
        float keep = 1f - factor;
        material.SetColor(EmissionColorId, new Color((1f - m) * keep, m * keep, 0f, keep));
    }
}
