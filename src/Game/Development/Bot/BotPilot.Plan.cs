/*
 * Between waves this part of the pilot loots, repairs, buys and builds by pressing the game's own
 * panels, then starts the next wave. InterwaveAtSea is called each frame; while no task is open it
 * prefers loot, otherwise it holds the ship still and lets Plan act. Plan picks one task through
 * ChooseTask and calls that task's step method once per press interval until the step returns
 * true. The step methods keep no position of their own: they read the panels and game mode to see
 * which press comes next. Progress, refusals and give-up flags live in _planner and _refusedSites,
 * which ResetPlan must clear for each interwave.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class BotPilot
{
    // Presses are spaced as a quick player spaces them, so every panel has shown before the next press.
    private const float PlanDelay = 1f;
    private const float PressInterval = 0.25f;
    private const float InterwaveLootTime = 60f;
    /// <summary>
    /// Counted in plan ticks, not seconds: twelve steps at 0.25 s apart give a task about 3 s
    /// before it is abandoned.
    /// </summary>
    private const int TaskPatience = 12;
    /// <summary>
    /// Two repair levels: below BaseRepairShare or ShipRepairShare a repair comes before any
    /// purchase, while TopUpShare is only looked at once nothing more is to be bought.
    /// </summary>
    private const float BaseRepairShare = 0.6f;
    private const float ShipRepairShare = 0.45f;
    private const float TopUpShare = 0.85f;

    /// <summary>
    /// The position in this array breaks ties between kinds held in equal number, and a civil kind
    /// whose name is missing here is never picked. Names must match Params.Name exactly.
    /// </summary>
    private static readonly string[] CivilPreference = ["Tavern", "CannonFoundry", "Shipwright", "Stonemason", "Sailmaker", "Lighthouse", "Minemaker"];

    /// <summary>
    /// None has to stay first: its value 0 is what default(PlanState) gives, so a reset plan has no
    /// open task.
    /// </summary>
    private enum PlanTask { None, FixAll, ShipRepair, BuildTower, BuildCivil, BuyHull, StartWave }

    private struct PlanState
    {
        public float Elapsed;
        public float Wait;
        public PlanTask Task;
        public int Ticks;
        public string Kind;
        public ConstructionSite? Site;
        /// <summary>
        /// Each flag bars its kind of task until ResetPlan, so a failed or finished attempt is not
        /// chosen over and over in the same interwave.
        /// </summary>
        public bool NoTower, NoCivil, NoHull, NoFixAll, NoShipRepair;
    }

    private PlanState _planner;
    /// <summary>
    /// Pairs of kind and site that did not lead to a building this interwave. The pair is refused,
    /// not the site, so another kind may still be tried there.
    /// </summary>
    private readonly List<(string Kind, ConstructionSite Site)> _refusedSites = new();

    private void ResetPlan()
    {
        // The default value leaves Kind null although it is declared non-null, so it is set to an
        // empty string right after.
        _planner = default;
        _planner.Kind = string.Empty;
        _refusedSites.Clear();
    }

    private void InterwaveAtSea(Ship ship)
    {
        // Besides timing the loot phase and the first press, a value above zero tells Update, once
        // the wave has come, that a used plan is waiting to be reset.
        _planner.Elapsed += Time.DeltaTime;
        // An open task stops the looting, so the ship does not sail off in the middle of a series
        // of presses.
        bool sailing = _flow!.GameMode == GameMode.PlayMode && _planner.Task == PlanTask.None;
        // Returning here skips Plan for this frame, so no task is chosen while loot is in reach
        // during the first 60 s. After that the plan goes ahead even if loot is still afloat.
        if (sailing && _planner.Elapsed < InterwaveLootTime && SailForLoot(ship, InterwaveLootReach, chestsFirst: true)) return;
        SetHeading(ship, System.Numerics.Vector3.Zero);
        Plan(ship);
    }

    private void Plan(Ship ship)
    {
        if (_planner.Elapsed < PlanDelay || _flow!.GameMode == GameMode.TutorialMode) return;
        _planner.Wait -= Time.DeltaTime;
        if (_planner.Wait > 0f) return;
        _planner.Wait = PressInterval;
        // A new task is chosen and takes its first step in the same tick.
        if (_planner.Task == PlanTask.None)
        {
            // Every plan starts from the interwave panel.
            if (CloseMenus()) return;
            _planner.Task = ChooseTask(ship);
            _planner.Ticks = 0;
        }
        // Counts the steps of the current task; the 13th tick gives up instead of stepping, which
        // ends a task whose panel never reaches the expected state.
        if (++_planner.Ticks > TaskPatience)
        {
            Abandon();
            return;
        }
        // True means the task is over, whether it succeeded or failed; false means another press
        // is needed at the next tick.
        bool done = _planner.Task switch
        {
            PlanTask.FixAll => StepFixAll(),
            PlanTask.ShipRepair => StepShipRepair(),
            PlanTask.BuildTower => StepBuild(tower: true),
            PlanTask.BuildCivil => StepBuild(tower: false),
            PlanTask.BuyHull => StepBuyHull(ship),
            PlanTask.StartWave => StepStartWave(),
            _ => true,
        };
        if (done) _planner.Task = PlanTask.None;
    }

    /// <summary>
    /// The order of the tests is the priority: urgent repairs, tower, hull, bonus building, top-up
    /// repairs, and the wave only when nothing else applies. Repair buttons must be usable at the
    /// moment of choice, so a greyed button passes the turn to the next test.
    /// </summary>
    private PlanTask ChooseTask(Ship ship)
    {
        int gold = _game!.Gold;
        var interwave = _flow!.InterwavePanelHandler;
        // The cast keeps integer division from cutting the share to 0 or 1. A hull without a
        // maximum counts as whole, so it asks for no repair.
        float shipShare = ship.HealthMaxFinal > 0 ? ship.Health / (float)ship.HealthMaxFinal : 1f;
        float baseShare = LowestBuildingShare(onlyBase: true);
        if (!_planner.NoFixAll && baseShare < BaseRepairShare && Usable(interwave?.FixAllButton)) return PlanTask.FixAll;
        if (!_planner.NoShipRepair && shipShare < ShipRepairShare && Usable(interwave?.RefitButton)) return PlanTask.ShipRepair;
        // Half the ordinary sites for towers, so bonus buildings find room too.
        bool towerRoom = CountBuildings(civil: false) < Math.Max(2, OrdinarySites() / 2);
        // The out arguments write straight into the plan, and a failed search leaves an empty kind
        // and no site there. With 16 ordinary sites towers are wanted until 8 stand; with 3 sites
        // the minimum of 2 applies.
        if (!_planner.NoTower && towerRoom && PickBuilding(gold, tower: true, out _planner.Kind, out _planner.Site)) return PlanTask.BuildTower;
        var nextHull = NextHull(ship, out int hullIndex);
        if (!_planner.NoHull && nextHull is not null && gold >= nextHull.Params.Cost)
        {
            _planner.Kind = nextHull.Params.Name;
            return PlanTask.BuyHull;
        }
        // Saves for the next hull once a couple of bonus buildings stand for the hull sailed now.
        bool civilAllowed = nextHull is null || CountBuildings(civil: true) < 2 + 2 * hullIndex;
        // The cap grows with the card index of the present hull: fewer than 2 bonus buildings at
        // index 0, fewer than 4 at index 1. With no better hull to save for there is no cap.
        if (!_planner.NoCivil && civilAllowed && PickBuilding(gold, tower: false, out _planner.Kind, out _planner.Site)) return PlanTask.BuildCivil;
        if (!_planner.NoFixAll && LowestBuildingShare(onlyBase: false) < TopUpShare && Usable(interwave?.FixAllButton)) return PlanTask.FixAll;
        if (!_planner.NoShipRepair && shipShare < TopUpShare && Usable(interwave?.RefitButton)) return PlanTask.ShipRepair;
        return PlanTask.StartWave;
    }

    /// <summary>
    /// Looks either at the base alone or at everything but the base, and returns 1 when nothing
    /// matches, which reads as undamaged.
    /// </summary>
    private float LowestBuildingShare(bool onlyBase)
    {
        float lowest = 1f;
        var buildings = _game!.Buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            bool isBase = string.Equals(b.EntityType, CheatManager.BaseEntityType, StringComparison.Ordinal);
            // Skipping kinds without a positive full health also keeps the division below from
            // dividing by zero.
            if (onlyBase != isBase || b.Params.Health <= 0) continue;
            lowest = MathF.Min(lowest, b.Health / (float)b.Params.Health);
        }
        return lowest;
    }

    private int CountBuildings(bool civil)
    {
        int n = 0;
        var buildings = _game!.Buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (string.Equals(b.EntityType, CheatManager.BaseEntityType, StringComparison.Ordinal)) continue;
            // Neither count includes the base; with civil true the non-towers are counted, with
            // civil false the towers.
            if (b.IsTower != civil) n++;
        }
        return n;
    }

    private int OrdinarySites()
    {
        int n = 0;
        if (_flow!.BuilderController is not { } builder) return 0;
        foreach (var island in builder.Islands)
            foreach (var site in island.ConstructionSites)
                if (!site.BaseOnly) n++;
        return n;
    }

    private int CountKind(string kind)
    {
        int n = 0;
        var buildings = _game!.Buildings;
        for (int i = 0; i < buildings.Count; i++)
            if (string.Equals(buildings[i].EntityType, kind, StringComparison.Ordinal)) n++;
        return n;
    }

    // Towers: the dearest one the gold pays for. Bonus buildings: the kind held fewest of, in the preferred
    // order. Either on the free site nearest the base that the kind accepts.
    private bool PickBuilding(int gold, bool tower, out string kind, out ConstructionSite? site)
    {
        kind = string.Empty;
        site = null;
        var builder = _flow!.BuilderController;
        if (builder is null) return false;
        Building? best = null;
        ConstructionSite? bestSite = null;
        int bestRank = int.MaxValue;
        foreach (var sketch in builder.BuildingSketches)
        {
            if (sketch.IsTower != tower || sketch.Params.Cost > gold) continue;
            int rank;
            if (tower)
            {
                // The lowest rank wins, so negating the cost puts the dearest tower first.
                rank = -sketch.Params.Cost;
            }
            else
            {
                int preference = Array.IndexOf(CivilPreference, sketch.Params.Name);
                if (preference < 0) continue;
                // The count outweighs the preference because the array index stays far below 100.
                // With one Tavern (100 + 0) and no Lighthouse (0 + 5), the Lighthouse is taken.
                rank = CountKind(sketch.Params.Name) * 100 + preference;
            }
            if (rank >= bestRank) continue;
            var free = NearestFreeSite(builder, sketch);
            // A kind without a site leaves bestRank untouched, so a worse-ranked kind that does
            // have a site can still win.
            if (free is null) continue;
            best = sketch;
            bestSite = free;
            bestRank = rank;
        }
        if (best is null || bestSite is null) return false;
        kind = best.Params.Name;
        site = bestSite;
        return true;
    }

    private ConstructionSite? NearestFreeSite(BuilderController builder, Building sketch)
    {
        var home = BasePosition(builder);
        ConstructionSite? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var island in builder.Islands)
        {
            foreach (var site in island.ConstructionSites)
            {
                if (site.BaseOnly || site.Occupied || Refused(sketch.Params.Name, site)) continue;
                float d = System.Numerics.Vector3.DistanceSquared(home, site.Transform.Position);
                // The distance is tested first, so the requirements are only checked for a site
                // that would become the new best. Squared distances are enough for comparing.
                if (d >= bestDistance || !sketch.CheckRequirements(site)) continue;
                best = site;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// Takes the first base-only site, or the world origin when there is no builder or no such
    /// site. Start also uses it to set the point the pilot guards in battle.
    /// </summary>
    private static System.Numerics.Vector3 BasePosition(BuilderController? builder)
    {
        if (builder is null) return System.Numerics.Vector3.Zero;
        foreach (var island in builder.Islands)
            foreach (var site in island.ConstructionSites)
                if (site.BaseOnly) return site.Transform.Position;
        return System.Numerics.Vector3.Zero;
    }

    private bool Refused(string kind, ConstructionSite site)
    {
        foreach (var (k, s) in _refusedSites)
            if (s == site && string.Equals(k, kind, StringComparison.Ordinal)) return true;
        return false;
    }

    // The next hull up the card row that is sturdier than the one sailed now; its index is the current hull's.
    private Ship? NextHull(Ship ship, out int currentIndex)
    {
        currentIndex = 0;
        var cards = _flow!.BuyPanelHandler?.ShipUpgradeHandler?.ShipCards;
        if (cards is null) return null;
        Ship? next = null;
        for (int i = 0; i < cards.Length; i++)
        {
            if (cards[i].Ship is not { } hull) continue;
            if (string.Equals(hull.Params.Name, ship.Params.Name, StringComparison.Ordinal)) currentIndex = i;
            // A candidate must be both dearer and sturdier than the present hull; among those the
            // cheapest is kept, whatever its place in the row. The loop runs to the end because
            // the current hull's card may come later.
            if (hull.Params.Cost <= ship.Params.Cost || hull.Params.Health <= ship.Params.Health) continue;
            if (next is null || hull.Params.Cost < next.Params.Cost) next = hull;
        }
        return next;
    }

    private bool StepFixAll()
    {
        var interwave = _flow!.InterwavePanelHandler;
        var question = interwave?.FixAllConfirmationPanelHandler;
        if (question is null) return Fail("no panel");
        // A successful press returns false so that the next tick finds the question open; a failed
        // one ends the task through Fail, which returns true.
        if (!question.GameObject.ActiveSelf) return Press(interwave!.FixAllButton) ? false : Fail("fix-all button");
        // Set before the confirmation, so the repair is tried once per interwave whatever the
        // press does. An urgent base repair therefore also uses up the later top-up.
        _planner.NoFixAll = true;
        if (!Press(question.ConfirmButton)) return Fail("question confirm");
        if (Owner is { } owner) owner.Stats.FixAlls++;
        return true;
    }

    private bool StepShipRepair()
    {
        var interwave = _flow!.InterwavePanelHandler;
        var question = interwave?.RefitConfirmationPanelHandler;
        if (question is null) return Fail("no panel");
        if (!question.GameObject.ActiveSelf) return Press(interwave!.RefitButton) ? false : Fail("refit button");
        // As with the fix-all, one confirmation per interwave, shared by the urgent repair and the
        // top-up.
        _planner.NoShipRepair = true;
        if (!Press(question.ConfirmButton)) return Fail("question confirm");
        if (Owner is { } owner) owner.Stats.ShipRepairs++;
        return true;
    }

    // Builder button, the tab, the card, a tap on the site, then the sketch's confirm: one press a step.
    private bool StepBuild(bool tower)
    {
        var buy = _flow!.BuyPanelHandler;
        var builder = _flow.BuilderController;
        var site = _planner.Site;
        if (buy is null || builder is null || site is null) return Fail("no panel");
        string kind = _planner.Kind;
        // While the kind is being placed the buy panel is put away; before that it leads to the card.
        bool placing = _flow.GameMode == GameMode.BuilderMode && string.Equals(builder.ChosenBuildingName, kind, StringComparison.Ordinal);
        if (!placing)
        {
            if (!buy.GameObject.ActiveSelf) return Press(_flow.InterwavePanelHandler?.BuilderButton) ? false : Fail("builder button");
            var menu = tower ? buy.DefenseBuilderHandler : buy.CivilBuilderHandler;
            if (menu is null) return Fail("no panel");
            // Both are checked because the right tab may still be the active one while the game is
            // in another mode.
            if (buy.ActiveBuilderHandler != menu || _flow.GameMode != GameMode.BuilderMode)
                return Press(tower ? buy.DefenseBuildingButton : buy.CivilBuildingButton) ? false : Fail("building tab");
            BuildingCard? card = null;
            foreach (var c in menu.BuildingCards)
                if (c.Building is { } b && string.Equals(b.Params.Name, kind, StringComparison.Ordinal)) card = c;
            return Press(card?.CardButton) ? false : Fail("card");
        }
        if (builder.ChosenConstructionSite is null)
        {
            // The tap a finger gives the site.
            builder.TapSite(site);
            // The builder's own choice shows whether it took the tap. If so, the next tick
            // confirms; if not, the pair is refused and the task ends, leaving ChooseTask free to
            // pick another site or kind.
            if (builder.ChosenConstructionSite == site) return false;
            _refusedSites.Add((kind, site));
            CloseMenus();
            return true;
        }
        int goldBefore = _game!.Gold;
        if (!Press(builder.BuildingSketch?.BuildPanelHandler?.ConfirmButton)) return Fail("build confirm");
        // The press alone does not prove a building: it is counted only if gold was spent and the
        // site is now occupied.
        if (_game.Gold < goldBefore && site.Occupied && Owner is { } owner)
        {
            if (tower) owner.Stats.TowersBuilt++;
            else owner.Stats.CivilBuilt++;
        }
        else
        {
            _refusedSites.Add((kind, site));
        }
        return true;
    }

    // Builder button, the ship tab, the hull's card, then the confirmation over the ship.
    private bool StepBuyHull(Ship ship)
    {
        var buy = _flow!.BuyPanelHandler;
        var upgrade = _flow.ShipUpgradeController;
        var handler = buy?.ShipUpgradeHandler;
        if (buy is null || upgrade is null || handler is null) return Fail("no panel");
        string kind = _planner.Kind;
        bool chosen = _flow.GameMode == GameMode.ShipUpgradeMode && string.Equals(upgrade.ChosenShipName, kind, StringComparison.Ordinal);
        if (!chosen)
        {
            if (!buy.GameObject.ActiveSelf) return Press(_flow.InterwavePanelHandler?.BuilderButton) ? false : Fail("builder button");
            if (_flow.GameMode != GameMode.ShipUpgradeMode) return Press(buy.ShipButton) ? false : Fail("ship tab");
            ShipCard? card = null;
            foreach (var c in handler.ShipCards)
                if (c.Ship is { } s && string.Equals(s.Params.Name, kind, StringComparison.Ordinal)) card = c;
            return Press(card?.CardButton) ? false : Fail("card");
        }
        // Set before the press, so at most one hull purchase is confirmed per interwave.
        _planner.NoHull = true;
        if (!Press(handler.ShipUpgradePanelHandler?.ConfirmButton)) return Fail("hull confirm");
        var now = _game!.PlayerController?.ShipController?.Ship;
        // The ship passed in was read before the press, so a different object at the controller
        // now shows that the hull was really exchanged.
        if (now is not null && now != ship && Owner is { } owner) owner.Stats.HullsBought++;
        return true;
    }

    private bool StepStartWave()
    {
        // A button that cannot be pressed yet returns false and is tried again each tick. If
        // patience runs out, Fail sets no flag for this task, so starting the wave can be chosen
        // again.
        if (!Press(_ui?.StartWavePanel?.StartWaveEnabledButton)) return false;
        if (Owner is { } owner) owner.Stats.WavesStarted++;
        return true;
    }

    // The plan did not go as the interface promised: put the menus away and do not try that again this interwave.
    private bool Fail(string why)
    {
        switch (_planner.Task)
        {
            case PlanTask.FixAll: _planner.NoFixAll = true; break;
            case PlanTask.ShipRepair: _planner.NoShipRepair = true; break;
            case PlanTask.BuildTower: _planner.NoTower = true; break;
            case PlanTask.BuildCivil: _planner.NoCivil = true; break;
            case PlanTask.BuyHull: _planner.NoHull = true; break;
        }
        if (Owner is { } owner)
        {
            owner.Stats.PlansAbandoned++;
            owner.Stats.LastAbandoned = _planner.Task + ": " + why;
        }
        CloseMenus();
        // Always true, so a step can return Fail directly and have Plan close the task.
        return true;
    }

    private void Abandon()
    {
        // Fail reads the task to know which flag to set, so the task is cleared only afterwards.
        // Plan returns right after this call and would not clear it itself.
        Fail("patience");
        _planner.Task = PlanTask.None;
    }

    // Back to the interwave panel: questions cancelled, the buy panel returned. True when something was pressed.
    private bool CloseMenus()
    {
        var interwave = _flow!.InterwavePanelHandler;
        // One press per call at most, questions before the panel. Plan calls this again on later
        // ticks until it returns false, and only then chooses a task.
        if (interwave?.FixAllConfirmationPanelHandler is { } fixAll && fixAll.GameObject.ActiveSelf && Press(fixAll.CancelButton)) return true;
        if (interwave?.RefitConfirmationPanelHandler is { } refit && refit.GameObject.ActiveSelf && Press(refit.CancelButton)) return true;
        var buy = _flow.BuyPanelHandler;
        return buy is not null && buy.GameObject.ActiveSelf && Press(buy.ReturnButton);
    }

    private static bool Usable(Button? button) => button is not null && button.IsInteractable();

    // A press as a tap gives it: nothing happens on a hidden or greyed button.
    private static bool Press(Button? button)
    {
        if (!Usable(button)) return false;
        button!.Click();
        return true;
    }
}
