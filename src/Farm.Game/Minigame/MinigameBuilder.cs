/*
 * Builds the playable scene of a level from its data. Build seeds the random source, then has
 * BuildStage make each stage under a sleeping root that is woken once its pieces are linked.
 * Pieces are linked through dictionaries keyed by id, so creation order matters: pins come before
 * the animals, enemies and spouts that wait for them, and a pin's release list is filled after
 * both kinds of actor exist. The lookups index those dictionaries directly, so a name that does
 * not resolve throws; MinigameLevels.Check tests these references beforehand. Bob and Pulse are
 * the small per-frame movements put on the arrow, the pointing hand and the pin glows.
 */
using Farm.Engine;

namespace Farm.Game.Minigame;

/// <summary>
/// Turns a level's data into scene objects: each stage a screen of its own, side by side, with its walls,
/// pins, animals, enemies, food, liquids, rocks, bombs, thorns, switched boxes, conveyors and zones, named so
/// that the actors recognise each other.
/// </summary>
public static class MinigameBuilder
{
    /// <summary>
    /// Distance between stage centres: the stage at index 2 sits at x = 40. A play area 16 units
    /// wide leaves 4 units clear before the next one, so a larger play area needs a larger spacing.
    /// </summary>
    public const float StageSpacing = 20f;
    /// <summary>
    /// Side of an animal's solid box. Its trigger box and both vertical offsets derive from it, so
    /// they follow a change here.
    /// </summary>
    public const float AnimalSize = 1.0f;

    /// <summary>Sorting orders of the play scene (within the "Middle" layer unless noted).</summary>
    private const int WallOrder = 10, PinOrder = 70, PinGlowOrder = 69, AnimalOrder = 50, EnemyOrder = 52, RockOrder = 45, FoodOrder = 48;

    /// <summary>
    /// Asks HasSprite first, so a name the content lacks gives null. Callers either leave the
    /// renderer without a picture or fall back, as Enemy does for its attack pose.
    /// </summary>
    private static Sprite? Sprite(string name)
    {
        var c = EngineContext.Current.Content;
        return c.HasSprite(name) ? c.GetSprite(name) : null;
    }

    /// <summary>Builds the stages of <paramref name="level"/> under its controller.</summary>
    public static void Build(LevelController level, DataMinigameLevel data, int seed)
    {
        // Must come before the loop: whatever draws from this source while stages are built then
        // gets the same sequence for the same seed.
        MinigameRandom.Seed(seed);
        for (int i = 0; i < data.stages.Count; i++)
        {
            // Stages are added in data order, so a position in mapMinigames equals the index that
            // places the stage.
            level.mapMinigames.Add(BuildStage(level.transform, data.stages[i], i));
        }
        // Hangs under the level rather than a stage, and is switched off below once complete. The
        // level reaches it through arowNext; no position is set here.
        var arrow = new GameObject("arowNext", level.transform) { layer = MinigameNames.NoPickLayer };
        var sr = arrow.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite("mg_arrow_next");
        sr.sortingLayerName = "Top";
        arrow.AddComponent<Bob>().amount = new Vector3(0.25f, 0, 0);
        arrow.transform.localScale = new Vector3(1.2f, 1.2f, 1);
        arrow.SetActive(false);
        level.arowNext = arrow;
    }

    /// <summary>
    /// Makes one stage and returns its controller. The dictionaries live for this call only; what
    /// lasts are the references copied into components.
    /// </summary>
    private static MapMinigameController BuildStage(Transform parent, DataMinigameStage d, int index)
    {
        var go = new GameObject("Stage_" + (index + 1), parent);
        // Built asleep and woken whole, so the stage opens (or hides its extras) knowing all its pieces.
        go.SetActive(false);
        go.transform.localPosition = new Vector3(index * StageSpacing, 0, 0);
        var map = go.AddComponent<MapMinigameController>();
        // Read by the controller's OnEnable, so it has to be set before the root is woken: the
        // first stage schedules its own unlock, the later ones hide their objUnlock entries.
        map.isUnlock = index == 0;
        var root = go.transform;
        // Ordinal comparison matches the sets in MinigameLevels.Check, so ids differing in case
        // stay distinct in both places.
        var pins = new Dictionary<string, KeyMinigame>(StringComparer.Ordinal);
        var actors = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var animals = new Dictionary<string, PlayerMinigame>(StringComparer.Ordinal);
        var boxes = new Dictionary<string, Collider2D>(StringComparer.Ordinal);

        // Glass uses the same sprite as stone and differs by its translucent tint alone.
        foreach (var w in d.walls) Block(root, "wall", w, w.style == "grass" ? "mg_platform" : "mg_wall", w.style == "glass" ? new Color(0.75f, 0.9f, 1f, 0.55f) : Color.white);
        int n = 0;
        foreach (var t in d.thorns)
        {
            var th = Block(root, MinigameNames.Thorns + "_" + (++n), t, "mg_thorns", Color.white);
            // Block sets sliced drawing; tiling repeats the thorn picture along the strip instead
            // of stretching it.
            th.GetComponent<SpriteRenderer>()!.drawMode = SpriteDrawMode.Tiled;
        }
        foreach (var b in d.boxes)
        {
            var box = Block(root, "box_" + b.id, b, "mg_plate", Color.Hex("#C98B4A"));
            var col = box.GetComponent<Collider2D>()!;
            // A box that starts off still exists in full: its collider is disabled and its picture
            // made transparent, so a switch can bring it back through the collider stored in
            // boxes.
            col.enabled = b.on;
            var sw = box.AddComponent<SwitchedBox>();
            sw.box = col;
            sw.art = box.GetComponent<SpriteRenderer>();
            if (!b.on) sw.art!.color = sw.art.color.WithAlpha(0);
            boxes[b.id] = col;
        }
        foreach (var p in d.pins) pins[p.id] = Pin(root, p, map);

        foreach (var a in d.animals)
        {
            // Each animal goes into two maps: animals keeps the typed component for partners,
            // attack targets and food, while actors holds plain objects so that a pin can release
            // animals and enemies alike.
            var animal = Animal(root, a);
            animal.mapMinigame = map;
            foreach (var k in a.needs) animal.keyConstraints.Add(pins[k]);
            animals[a.id] = animal;
            actors[a.id] = animal.gameObject;
            map.playerMinigames.Add(animal);
        }
        // Needs a second pass because a partner may come later in the list: with "a" walking to
        // "b" and "b" to "a", neither could be linked while the first was being made.
        foreach (var a in d.animals)
            if (a.partner.Length > 0) animals[a.id].targetPair = animals[a.partner];

        foreach (var e in d.enemies)
        {
            var enemy = Enemy(root, e);
            // An empty id means no target on that side, and the field keeps its default.
            if (e.left.Length > 0) enemy.targetLeft = animals[e.left].transform;
            if (e.right.Length > 0) enemy.targetRight = animals[e.right].transform;
            if (e.needs.Length > 0) enemy.keyContrants = pins[e.needs];
            actors[e.id] = enemy.gameObject;
        }
        // Runs after both actor loops, as releases may name either kind. An empty list gives an
        // empty array, not null.
        foreach (var p in d.pins)
            pins[p.id].objHandle = p.releases.Select(r => actors[r]).ToArray();

        n = 0;
        foreach (var f in d.food) Food(root, f, ++n, animals[f.target]);

        // One parent for the drops of pools and spouts, kept apart from the solid pieces.
        var liquids = new GameObject("Liquids", root).transform;
        foreach (var l in d.liquids) Pool(liquids, root, l);
        foreach (var e in d.emitters) Spout(root, liquids, e, e.startOn.Length > 0 ? pins[e.startOn] : null);

        n = 0;
        // The clamp on the picture agrees with RockRadius at both ends: size 5 gets "mg_rock_3"
        // and radius 0.44, size 0 gets "mg_rock_1" and 0.24. Bombs pass a fixed radius and ignore
        // size.
        foreach (var r in d.rocks) Round(root, MinigameNames.Rock + "_" + (++n), r, "mg_rock_" + Math.Clamp(r.size, 1, 3), RockRadius(r.size), "rockHit");
        n = 0;
        foreach (var b in d.bombs) Round(root, MinigameNames.Bomb + "_" + (++n), b, "mg_bomb", 0.32f, "boomHit");

        foreach (var s in d.switches) Switch(root, s, boxes[s.box]);
        foreach (var c in d.conveyors) Conveyor(root, c);
        foreach (var z in d.zones) Zone(root, z);
        // Has to stay last: waking the root earlier would let the controller act on incomplete pin
        // and objUnlock lists.
        go.SetActive(true);
        return map;
    }

    /// <summary>
    /// Radius in world units, from which Round derives mass, picture scale and contact area.
    /// </summary>
    public static float RockRadius(int size) => size switch { <= 1 => 0.24f, 2 => 0.32f, _ => 0.44f };

    // ---- pieces ----

    private static GameObject Block(Transform parent, string name, DataMinigameBlock b, string sprite, Color tint)
    {
        // The position is the block's centre, and collider and picture share one size: w = 4 at x
        // = 2 spans 0 to 4. Callers adjust the returned object for their own kind.
        var go = new GameObject(name, parent) { layer = MinigameNames.NoPickLayer };
        go.transform.localPosition = new Vector3(b.x, b.y, 0);
        var col = go.AddComponent<BoxCollider2D>();
        col.size = new Vector2(b.w, b.h);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite(sprite);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(b.w, b.h);
        sr.color = tint;
        sr.sortingLayerName = "Default";
        sr.sortingOrder = WallOrder;
        return go;
    }

    /// <summary>
    /// The root stays still and carries the tap area and the slide's end point, while the child
    /// "bar" carries the solid body, picture and glow. Keeping them apart lets the bar move without
    /// dragging its own destination along.
    /// </summary>
    private static KeyMinigame Pin(Transform stage, DataMinigamePin p, MapMinigameController map)
    {
        var go = new GameObject("Pin_" + p.id, stage);
        go.transform.localPosition = new Vector3(p.x, p.y, 0);
        var key = go.AddComponent<KeyMinigame>();
        key.timeTo = p.time;
        key.nameAction = p.action;
        var tap = go.AddComponent<BoxCollider2D>();
        tap.isTrigger = true;
        // Larger than the bar so it is easy to hit: a horizontal pin of length 3 gets a tap area
        // of 3.8 by 1.3 around a bar 0.3 thick. It is a trigger, so it blocks nothing.
        tap.size = p.vertical ? new Vector2(1.3f, p.length + 0.8f) : new Vector2(p.length + 0.8f, 1.3f);
        key.box = tap;

        var bar = new GameObject("bar", go.transform) { layer = MinigameNames.NoPickLayer };
        var rb = bar.AddComponent<Rigidbody2D>();
        // Kinematic, so gravity and the weight resting on the pin do not move it.
        rb.bodyType = RigidbodyType2D.Kinematic;
        var solid = bar.AddComponent<BoxCollider2D>();
        solid.size = p.vertical ? new Vector2(0.3f, p.length) : new Vector2(p.length, 0.3f);
        key.child = bar.transform;

        // The handle sits on the side it is pulled to; the picture has it on the left (or on top).
        var art = new GameObject("art", bar.transform) { layer = MinigameNames.NoPickLayer };
        var sr = art.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite(p.vertical ? "mg_pin_v" : "mg_pin");
        sr.sortingLayerName = "Middle";
        sr.sortingOrder = PinOrder;
        float artLength = 3.125f; // 400 px at 128 px a unit
        // Stretches the picture to the bar's length plus 0.4 for the handle: length 3 gives 3.4 /
        // 3.125, about 1.09. The scale is on the art child, which leaves the collider's size
        // alone.
        float stretch = (p.length + 0.4f) / artLength;
        art.transform.localScale = p.vertical ? new Vector3(0.8f, stretch, 1) : new Vector3(stretch, 0.8f, 1);
        sr.flipX = !p.vertical && p.pull == "right";
        sr.flipY = p.vertical && p.pull == "down";
        key.spr.Add(sr);

        // Unit vector of the pull, shared by glow, end point and hand. Left is the default branch.
        var dir = p.pull switch { "right" => new Vector2(1, 0), "up" => new Vector2(0, 1), "down" => new Vector2(0, -1), _ => new Vector2(-1, 0) };
        // Just beyond the end of the bar: for length 3 pulled left this is (-1.65, 0).
        var handleAt = dir * (p.length / 2 + 0.15f);
        // A child of the bar, so it travels with the handle. It is also listed in spr beside the
        // picture.
        var glow = new GameObject("glow", bar.transform) { layer = MinigameNames.NoPickLayer };
        glow.transform.localPosition = new Vector3(handleAt.x, handleAt.y, 0);
        glow.transform.localScale = new Vector3(0.9f, 0.9f, 1);
        var gsr = glow.AddComponent<SpriteRenderer>();
        gsr.sprite = Sprite("fx_glow");
        gsr.color = new Color(1f, 0.95f, 0.6f, 0.8f);
        gsr.sortingLayerName = "Middle";
        gsr.sortingOrder = PinGlowOrder;
        glow.AddComponent<Pulse>();
        key.spr.Add(gsr);
        // Only the pins of an open stage glow.
        map.objUnlock.Add(glow);

        var to = new GameObject("posTo", go.transform);
        // The bar moves its whole length plus 0.4, so it clears the gap it covered: length 3
        // pulled left ends at (-3.4, 0).
        var slide = dir * (p.length + 0.4f);
        to.transform.localPosition = new Vector3(slide.x, slide.y, 0);
        key.posTo = to.transform;

        if (p.hint)
        {
            var hand = new GameObject("handTutorial", go.transform) { layer = MinigameNames.NoPickLayer };
            var hsr = hand.AddComponent<SpriteRenderer>();
            hsr.sprite = Sprite("icon_hand");
            hsr.sortingLayerName = "Top";
            // Scales the hand to 1.1 units tall whatever the picture's size: a height of 2.2 gives
            // 0.5. A missing sprite counts as height 1, and a zero height keeps scale 1 rather
            // than dividing by zero.
            float h = hsr.sprite?.worldSize.y ?? 1f;
            float scale = h > 0 ? 1.1f / h : 1f;
            hand.transform.localScale = new Vector3(scale, scale, 1);
            hand.transform.localPosition = new Vector3(handleAt.x + 0.35f, handleAt.y - 0.55f, 0);
            // The offset runs against the pull, so the return stroke points the way the pin goes:
            // a left pull gives (0.35, -0.1).
            hand.AddComponent<Bob>().amount = new Vector3(-dir.x * 0.35f, -dir.y * 0.35f - 0.1f, 0);
            key.handTutorial = hand;
        }
        // Through this list the controller unlocks the pins when the stage opens and locks them
        // when it is solved.
        map.keyMinigames.Add(key);
        return key;
    }

    private static PlayerMinigame Animal(Transform stage, DataMinigameAnimal a)
    {
        var go = new GameObject(MinigameNames.Player + "_" + a.id, stage) { layer = MinigameNames.NoPickLayer };
        go.transform.localPosition = new Vector3(a.x, a.y, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        // Heavy next to what can hit it: food weighs 1 and rocks about 4.4 to 5.6. Frozen rotation
        // keeps the animal upright.
        rb.mass = 20;
        rb.freezeRotation = true;
        var solid = go.AddComponent<BoxCollider2D>();
        solid.size = new Vector2(AnimalSize, AnimalSize);
        // Raises the box by half its height so the object's origin is at the feet; y in the data
        // is therefore the floor the animal stands on.
        solid.offset = new Vector2(0, AnimalSize / 2);
        var player = go.AddComponent<PlayerMinigame>();
        player.isWaterWin = a.waterWin;
        player.nameActionComplite = a.waterWin ? "Water" : "";
        // IndexOf gives -1 for a kind that is not in the list, so no fixed kind is set then.
        player.fixedKind = Array.IndexOf(MinigameNames.AnimalKinds, a.kind);
        // One scale per entry of AnimalKinds, matched by index. Adding a kind there needs a scale
        // here, or the loop runs past the array.
        float[] scales = { 1.05f, 0.95f, 0.98f };
        for (int i = 0; i < MinigameNames.AnimalKinds.Length; i++)
            player.skeletons.Add(MinigameSkeleton.Create(go.transform, "skeleton_" + MinigameNames.AnimalKinds[i], "mg_" + MinigameNames.AnimalKinds[i], scales[i], AnimalOrder));
        var trig = new GameObject(MinigameNames.PlayerTrigger, go.transform) { layer = MinigameNames.NoPickLayer };
        var tc = trig.AddComponent<BoxCollider2D>();
        tc.isTrigger = true;
        // Sticks out 0.06 beyond the solid box on each side, so things resting against the animal
        // overlap the trigger although the bodies cannot.
        tc.size = new Vector2(AnimalSize + 0.12f, AnimalSize + 0.12f);
        tc.offset = new Vector2(0, AnimalSize / 2);
        trig.AddComponent<TriggerPlayer>().player = player;
        // Nullable, so an x of 0 is a real waypoint. The point hangs under the stage, not the
        // animal, so it stays put while the animal walks towards it.
        if (a.via is { } via)
        {
            var wp = new GameObject("posMove1_" + a.id, stage);
            wp.transform.localPosition = new Vector3(via, a.y, 0);
            player.posMove1 = wp.transform;
        }
        return player;
    }

    private static EnemyMinigame Enemy(Transform stage, DataMinigameEnemy e)
    {
        var go = new GameObject(MinigameNames.Enemy + "_" + e.id, stage) { layer = MinigameNames.NoPickLayer };
        go.transform.localPosition = new Vector3(e.x, e.y, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 20;
        rb.freezeRotation = true;
        var solid = go.AddComponent<BoxCollider2D>();
        solid.size = new Vector2(0.9f, 0.9f);
        solid.offset = new Vector2(0, 0.45f);
        var enemy = go.AddComponent<EnemyMinigame>();
        foreach (var kind in MinigameNames.EnemyKinds)
        {
            var sk = MinigameSkeleton.Create(go.transform, "skeleton_" + kind, "mg_enemy_" + kind, 0.85f, EnemyOrder);
            // Without an attack picture the idle one stands in. The order counts, because "die"
            // reuses whatever "attack" ended up as.
            sk.poses["attack"] = Sprite("mg_enemy_" + kind + "_attack") ?? sk.poses["idle"];
            sk.poses["walk"] = sk.poses["idle"];
            sk.poses["die"] = sk.poses["attack"];
            enemy.skeletons.Add(sk);
        }
        // Its reach: a lunge's length in front of it on either side.
        var trig = new GameObject("EnemyTrigger", go.transform) { layer = MinigameNames.NoPickLayer };
        var tc = trig.AddComponent<BoxCollider2D>();
        tc.isTrigger = true;
        // The body is 0.9 wide, so this reaches 0.3 past it on either side.
        tc.size = new Vector2(1.5f, 0.95f);
        tc.offset = new Vector2(0, 0.47f);
        trig.AddComponent<EnemyTrigger>().enemy = enemy;
        return enemy;
    }

    private static void Food(Transform stage, DataMinigameFood f, int n, PlayerMinigame target)
    {
        var go = new GameObject(MinigameNames.Food + "_" + n, stage) { layer = MinigameNames.NoPickLayer };
        go.transform.localPosition = new Vector3(f.x, f.y, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 1;
        rb.freezeRotation = true;
        var col = go.AddComponent<BoxCollider2D>();
        col.size = new Vector2(0.6f, 0.5f);
        // Half the height, so that y in the data is the surface the food rests on.
        col.offset = new Vector2(0, 0.25f);
        var food = go.AddComponent<FoodAnimal>();
        food.targetPlayer = target;
        // Adds a picture for each kind in AnimalKinds order and leaves them all active; none is
        // chosen here.
        foreach (var kind in MinigameNames.AnimalKinds)
        {
            var pic = new GameObject("food_" + kind, go.transform) { layer = MinigameNames.NoPickLayer };
            var sr = pic.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite("mg_food_" + kind);
            sr.sortingLayerName = "Middle";
            sr.sortingOrder = FoodOrder;
            food.foods.Add(pic);
        }
    }

    /// <summary>A pool of liquid: its rectangle filled with drops in staggered rows.</summary>
    private static void Pool(Transform container, Transform stage, DataMinigameLiquid l)
    {
        bool lava = l.kind == "lava";
        // Spacing is a little over one drop diameter, so neighbours do not start out overlapping
        // and push each other apart.
        float step = LiquidParticle.Radius * 2.05f;
        // Rows sit 0.87 of a step apart, close to the height of an equilateral triangle, which
        // packs staggered drops tightly. With a step of 0.25, a 2 by 1 pool gets 8 columns and 4
        // rows; tiny pools still get one drop.
        int cols = Math.Max(1, (int)(l.w / step)), rows = Math.Max(1, (int)(l.h / (step * 0.87f)));
        // Centre of the bottom-left drop in world space. The stage's position is added because the
        // data counts from the stage's centre.
        var origin = (Vector2)stage.position + new Vector2(l.x - l.w / 2 + step / 2, l.y - l.h / 2 + step / 2);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float shift = (r & 1) == 1 ? step / 2 : 0;
                // A shifted row would overhang the right edge by half a step, so it has one drop
                // fewer: 8 columns and 4 rows make 8 + 7 + 8 + 7 = 30 drops.
                if (shift > 0 && c == cols - 1) continue;
                LiquidParticle.Create(container, lava, origin + new Vector2(c * step + shift, r * step * 0.87f));
            }
    }

    private static void Spout(Transform stage, Transform container, DataMinigameEmitter e, KeyMinigame? startOn)
    {
        var go = new GameObject("Spout", stage) { layer = MinigameNames.NoPickLayer };
        go.transform.localPosition = new Vector3(e.x, e.y, 0);
        // Data angles count from the x axis, while the spout's local up is its stream direction:
        // 270 becomes a rotation of 180, which turns up into straight down.
        go.transform.localRotationZ = e.angle - 90f;
        var em = go.AddComponent<LiquidEmitter>();
        em.lava = e.kind == "lava";
        em.count = e.count;
        em.rate = e.rate;
        em.container = container;
        em.startOn = startOn;
        var pipe = new GameObject("pipe", go.transform) { layer = MinigameNames.NoPickLayer };
        // Half the pipe's length behind the origin, so its mouth lies exactly at the spout's
        // position.
        pipe.transform.localPosition = new Vector3(0, -0.35f, 0);
        var sr = pipe.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite("mg_wall");
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(0.55f, 0.7f);
        sr.color = em.lava ? Color.Hex("#8A4B3A") : Color.Hex("#6F8FA8");
        sr.sortingLayerName = "Default";
        sr.sortingOrder = WallOrder + 1;
    }

    private static void Round(Transform stage, string name, DataMinigameBody b, string sprite, float radius, string hitName)
    {
        var go = new GameObject(name, stage) { layer = MinigameNames.NoPickLayer };
        go.transform.localPosition = new Vector3(b.x, b.y, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        // Weight grows with radius: 0.24 gives 4.44, 0.44 gives 5.64.
        rb.mass = 3 + radius * 6;
        rb.angularDrag = 0.4f;
        go.AddComponent<CircleCollider2D>().radius = radius;
        var art = new GameObject("art", go.transform) { layer = MinigameNames.NoPickLayer };
        var sr = art.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite(sprite);
        sr.sortingLayerName = "Middle";
        sr.sortingOrder = RockOrder;
        float drawn = sr.sprite?.worldSize.x ?? 1f;
        // Draws the body slightly wider than its collider: radius 0.32 gives 0.688 units, so a
        // picture 1.376 wide is scaled by 0.5.
        float scale = drawn > 0 ? radius * 2.15f / drawn : 1f;
        art.transform.localScale = new Vector3(scale, scale, 1);
        // A contact area a hair larger than the body, so what it lands on notices it.
        var hit = new GameObject(hitName, go.transform) { layer = MinigameNames.NoPickLayer };
        var hc = hit.AddComponent<CircleCollider2D>();
        hc.isTrigger = true;
        hc.radius = radius + 0.05f;
    }

    private static void Switch(Transform stage, DataMinigameSwitch s, Collider2D box)
    {
        // The kind picks both the name and the component; either one gets the same box collider to
        // act on.
        var go = new GameObject(s.kind == "thorns" ? "ThornsHandle" : "BoxMoveHandle", stage) { layer = MinigameNames.NoPickLayer };
        go.transform.localPosition = new Vector3(s.x, s.y, 0);
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new Vector2(s.w, s.h);
        if (s.kind == "thorns") go.AddComponent<ThornsHandle>().boxMove = box;
        else go.AddComponent<BoxMoveHandle>().boxMove = box;
        var art = new GameObject("art", go.transform) { layer = MinigameNames.NoPickLayer };
        // Puts the picture 0.3 above the area's bottom edge: at h = 1 its centre is at -0.2.
        art.transform.localPosition = new Vector3(0, -s.h / 2 + 0.3f, 0);
        var sr = art.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite("mg_switch");
        sr.sortingLayerName = "Default";
        sr.sortingOrder = WallOrder + 2;
    }

    private static void Conveyor(Transform stage, DataMinigameConveyor c)
    {
        var go = new GameObject("Mover", stage);
        // Only y goes on the mover. The conveyor's x is added to each plate's own position
        // instead.
        go.transform.localPosition = new Vector3(0, c.y, 0);
        var mover = go.AddComponent<Mover>();
        mover.speed_Amount = c.speed;
        float span = Mover.RightStart - Mover.LeftEnd;
        for (int i = 0; i < Math.Max(1, c.plates); i++)
        {
            var plate = new GameObject("plate_" + (i + 1), go.transform) { layer = MinigameNames.NoPickLayer };
            // Centres each plate in an equal share of the span: 4 plates sit at 0.125, 0.375,
            // 0.625 and 0.875 of it, so the gap across the wrap equals the others.
            plate.transform.localPosition = new Vector3(c.x + Mover.LeftEnd + span * (i + 0.5f) / c.plates, 0, 0);
            var rb = plate.AddComponent<Rigidbody2D>();
            rb.bodyType = RigidbodyType2D.Kinematic;
            var col = plate.AddComponent<BoxCollider2D>();
            col.size = new Vector2(1.8f, 0.3f);
            var sr = plate.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite("mg_plate");
            sr.drawMode = SpriteDrawMode.Sliced;
            sr.size = new Vector2(1.8f, 0.32f);
            sr.sortingLayerName = "Default";
            sr.sortingOrder = WallOrder + 3;
            var trigger = new GameObject("trigger", plate.transform) { layer = MinigameNames.NoPickLayer };
            var tc = trigger.AddComponent<BoxCollider2D>();
            tc.isTrigger = true;
            tc.size = new Vector2(1.8f, 0.5f);
            tc.offset = new Vector2(0, 0.3f);
            tc.enabled = false;
            mover.Plates.Add(rb);
        }
    }

    private static void Zone(Transform stage, DataMinigameZone z)
    {
        // Win and action zones get no component of their own, so their names are what tells them
        // apart; renaming them here alone would break that.
        string name = z.kind switch { "win" => MinigameNames.TriggerWin, "action" => MinigameNames.TriggerAction, "gameover" => "TriggerGameOver", _ => "DeleteParticles" };
        var go = new GameObject(name, stage) { layer = MinigameNames.NoPickLayer };
        go.transform.localPosition = new Vector3(z.x, z.y, 0);
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new Vector2(z.w, z.h);
        if (z.kind == "gameover") go.AddComponent<TriggerGameOver>();
        if (z.kind == "sink") go.AddComponent<DeleteParticles>();
        string? sprite = z.kind switch { "win" => "mg_goal", "gameover" => "icon_fire", _ => null };
        // Action and sink zones have no picture and stop here, with their collider already in
        // place.
        if (sprite is null) return;
        var art = new GameObject("art", go.transform) { layer = MinigameNames.NoPickLayer };
        var sr = art.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite(sprite);
        sr.sortingLayerName = "Default";
        sr.sortingOrder = WallOrder + 2;
        float h = sr.sprite?.worldSize.y ?? 1f;
        // Fits the picture to 1.1 units or to the zone's height if that is less.
        float scale = h > 0 ? MathF.Min(1.1f, z.h) / h : 1f;
        art.transform.localScale = new Vector3(scale, scale, 1);
        // A win picture is placed on the zone's bottom edge, a fire half its height above it: at h
        // = 2 that is -1 and -0.45.
        art.transform.localPosition = new Vector3(0, -z.h / 2 + (z.kind == "win" ? 0 : MathF.Min(1.1f, z.h) / 2), 0);
    }
}

/// <summary>A gentle back-and-forth on the spot (hint arrows, the pointing hand).</summary>
public sealed class Bob : MonoBehaviour
{
    public Vector3 amount = new(0, 0.2f, 0);
    public float speed = 4f;
    /// <summary>
    /// Rest position, taken on each enable and restored on disable, so repeated toggling does not
    /// make the object drift. While enabled, Update overwrites any other change to localPosition.
    /// </summary>
    private Vector3 home;
    private float clock;

    protected override void OnEnable() { home = transform.localPosition; clock = 0; }
    protected override void OnDisable() => transform.localPosition = home;

    protected override void Update()
    {
        // Unscaled time keeps the hint moving while the game's time scale is zero.
        clock += Time.unscaledDeltaTime;
        // Maps the sine to 0..1, so the object moves between home and home + amount, never to the
        // other side. It starts halfway, as sin 0 gives 0.5.
        float k = (MathF.Sin(clock * speed) + 1) * 0.5f;
        transform.localPosition = home + amount * k;
    }
}

/// <summary>A soft pulse of size and light (the glow behind a pin that can be pulled).</summary>
public sealed class Pulse : MonoBehaviour
{
    private float clock;
    /// <summary>
    /// Taken once in Awake. Update scales from this value and not from the current one, so the
    /// pulse cannot compound.
    /// </summary>
    private Vector3 baseScale;

    protected override void Awake() => baseScale = transform.localScale;

    protected override void Update()
    {
        clock += Time.unscaledDeltaTime;
        // Swings between 0.88 and 1.12 of the base size, about once every 1.8 seconds.
        float k = 1 + 0.12f * MathF.Sin(clock * 3.5f);
        transform.localScale = new Vector3(baseScale.x * k, baseScale.y * k, 1);
    }
}
