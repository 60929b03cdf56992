/*
 * Checks the generated art against the sprite keys, skins and clips that ArtScene.Collect finds in
 * the game. Two tests only look names up and draw nothing. The third draws every picture into a
 * numbered cell of one ArtSheet, saves the sheet, then judges the cells by their pixels: coverage,
 * outline, colour, and lowest or highest row. All drawing comes before the first pixel check, and
 * the cell indices kept on the way tell the checks where to look.
 */
using Homestand.Desktop.Art;
using Homestand.Engine.Animation;
using Homestand.Engine.Core;
using Homestand.Game.enemy;
using Xunit.Abstractions;
using Vector2 = System.Numerics.Vector2;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The generated art against what the game asks for. The drawing tests need a window: run them
/// under xvfb-run. Each run leaves its contact sheet, art-sheet.png, in a folder of its own under
/// the runs' folder (<see cref="GameProcess.Root"/>, kept for an hour), so suites running at once keep
/// apart; the test's output names it.
/// </summary>
[Collection("Art window")]
public class ArtTests(ITestOutputHelper output)
{
    /// <summary>
    /// The two backgrounds: Field lies behind world pictures, Night behind most UI ones. A mask is
    /// the difference from the background, so a cell must be read with the colour it was drawn on.
    /// </summary>
    static readonly Color4 Field = Color4.FromHex(0x46583A);
    static readonly Color4 Night = Color4.FromHex(0x101A2E);

    /// <summary>
    /// The NotEmpty check matters because DoesNotContain would pass on an empty list.
    /// </summary>
    [Fact]
    public void Every_sprite_key_the_scene_uses_has_its_own_picture()
    {
        var uses = ArtScene.Collect();
        var art = new SpriteArt();
        Assert.NotEmpty(uses.Sprites);
        Assert.DoesNotContain(uses.Sprites, k => !art.Knows(k));
    }

    /// <summary>
    /// A skin passes if the art lists it as an actor, or if each of its clips is a named effect. A
    /// skin with no clips passes too, since All is true on an empty set. The check for "boss" fails
    /// the test if the collection came back without the skins it should hold.
    /// </summary>
    [Fact]
    public void Every_skin_the_scene_uses_is_an_actor_or_plays_only_named_effect_clips()
    {
        var uses = ArtScene.Collect();
        var art = new SkinArt();
        var missing = uses.Skins.Where(s => !art.Skins.Contains(s.Key) && !s.Value.All(c => art.EffectClips.Contains(c)))
            .Select(s => s.Key + ": " + string.Join(",", s.Value));
        Assert.Empty(missing);
        Assert.Contains("boss", uses.Skins.Keys);
    }

    static readonly string[] EnemySkins = { "enemy0", "enemy1", "enemy2", "enemy3", "enemy4", "enemy5", "boss" };

    /// <summary>
    /// Sets up a player holding one clip and moves it to the given time, so each picture is a fixed
    /// moment and no game loop is needed. Pass a parent when the drawing depends on an EnemyGame
    /// above the player.
    /// </summary>
    static AnimationPlayer Player(World world, string skin, string clip, float time, Vector2 size, GameObject? parent = null)
    {
        var go = world.CreateObject(skin, parent);
        var p = go.AddComponent<AnimationPlayer>();
        p.Skin = skin;
        p.Size = size;
        p.AddClip(clip, 1f, 0);
        p.Play(clip, false);
        p.Advance(time);
        return p;
    }

    [Fact]
    public void The_sheet_draws_every_picture_and_tells_the_enemies_apart()
    {
        // Opened before anything is drawn, as it claims the drawing thread. It is also disposed
        // last, after the sheet that uses its device.
        using var bench = ArtBench.Open();
        var uses = ArtScene.Collect();
        var world = new World();
        float[] phases = { 0.1f, 0.35f, 0.5f, 0.8f };
        // One cell per sprite, five per skin clip (one at 0.45 and one for each of the four
        // phases), and 12 for the special cases below, which use ten. The rows round up: 25 cells
        // in 12 columns give (25 + 11) / 12 = 3 rows. Raise the 12 when adding more than two
        // special cells.
        int count = uses.Sprites.Count + uses.Skins.Sum(s => s.Value.Count) * (1 + phases.Length) + 12;
        const int columns = 12;
        using var sheet = new ArtSheet(bench.GraphicsDevice, columns, (count + columns - 1) / columns);
        var cells = new List<(string name, Color4 bg)>();

        foreach (var key in uses.Sprites)
        {
            // The key's prefix decides background, scale and direction of y together. At 60 pixels
            // a unit, the usual 1.5 units come to 90 pixels, which fits the 96-pixel cell.
            bool world2d = key.StartsWith("shot/") || key.StartsWith("item/") || key.StartsWith("area/") || key.StartsWith("body/") || key.StartsWith("field/") || key.StartsWith("shape/");
            var bg = world2d ? Field : Night;
            var colour = key switch
            {
                "field/ground" => Field,
                "field/spawn_edge" => Color4.FromHex(0x2E3A26, 0.85f),
                "shot/enemy3" => Color4.FromHex(0xFF4D5E),
                "shot/chain" => Color4.FromHex(0xC58BFF),
                "area/slow" => Color4.FromHex(0x6FA8FF, 0.45f),
                "ui/panel" or "ui/pill" => Color4.FromHex(0x2C3D61),
                "ui/button" => Color4.FromHex(0xF2A93B),
                "ui/bar_fill" => Color4.FromHex(0xE8615A),
                "ui/bar_bg" => new Color4(0, 0, 0, 0.55f),
                "ui/emblem" => Color4.FromHex(0xF2A93B),
                "shape/ring" => Color4.FromHex(0x7FE3FF, 0.8f),
                _ => Color4.White,
            };
            // World pictures are drawn in world units (60 pixels each here); UI pictures in the canvas's pixels.
            var size = key switch
            {
                "field/ground" => new Vector2(0.9f, 1.6f),
                "field/spawn_edge" => new Vector2(1.6f, 0.8f),
                "shot/hero0" or "shot/partner2" or "shot/partner3" or "shot/chain" => new Vector2(0.5f, 1.1f),
                "ui/bar_bg" or "ui/bar_fill" => new Vector2(90, 20),
                "ui/button" or "ui/pill" => new Vector2(90, 44),
                _ when world2d => new Vector2(1.5f, 1.5f),
                _ => new Vector2(80, 80),
            };
            // Black at 0.55 alpha would hardly show on Night: its channels sum to 88, so a plain
            // fill changes them by about 48, below the mask's threshold of 60. Field's sum of 216
            // changes by about 119.
            if (key == "ui/bar_bg") bg = Field;
            // The list and the sheet run in parallel: the index is taken before the entry is
            // added, and each Draw needs exactly one Add, or later names and backgrounds would
            // belong to the wrong cells.
            int index = cells.Count;
            sheet.Draw(index, bg, world2d ? 60 : 1, world2d, p => sheet.Sprites.Draw(p, key, Vector2.Zero, size, colour, upIsPositive: world2d));
            cells.Add((key, bg));
        }
        var skinCells = new Dictionary<string, int>();
        int DrawSkin(string name, AnimationPlayer player)
        {
            int index = cells.Count;
            sheet.Draw(index, Field, 60, true, p => sheet.Skins.Draw(p, player));
            cells.Add((name, Field));
            return index;
        }
        foreach (var (skin, clips) in uses.Skins)
            foreach (var clip in clips)
            {
                var size = skin == "home" ? new Vector2(1.5f, 0.4f) : new Vector2(1.2f, 1.2f);
                skinCells[skin + "/" + clip] = DrawSkin(skin + "/" + clip, Player(world, skin, clip, 0.45f, size));
            }

        // The hit flash, and the boss calm and berserk, side by side.
        var hit = Player(world, "enemy3", "dj", 0.3f, new Vector2(1.2f, 1.2f));
        // Compared further down with the untinted "enemy3/dj" cell, which has the same size.
        hit.Tint = Color4.Red;
        int hitCell = DrawSkin("hit", hit);
        var bossRoot = world.CreateObject("boss_root");
        var boss = bossRoot.AddComponent<EnemyGame>();
        var bossArt = Player(world, "boss", "xz", 0.3f, new Vector2(1.3f, 1.3f), bossRoot);
        int calmCell = DrawSkin("boss calm", bossArt);
        // Draw finishes its cell before it returns, so the calm picture is already done. Only this
        // state on the parent differs between the two cells, so a difference in pixels comes from
        // it.
        boss.baozou_state = 1;
        int berserkCell = DrawSkin("boss berserk", bossArt);

        // A button answers the pointer: it sinks when held and turns grey when it cannot be used.
        var looks = new[] { ButtonLook.Normal, ButtonLook.Pressed, ButtonLook.Disabled };
        var buttonCells = new int[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var look = looks[i];
            buttonCells[i] = cells.Count;
            sheet.Draw(buttonCells[i], Night, 1, false, p =>
                sheet.Sprites.Draw(p, "ui/button", Vector2.Zero, new Vector2(80, 44), Color4.FromHex(0x3FB67B), upIsPositive: false, state: look));
            cells.Add(("button " + look, Night));
        }

        // The cues that do not rest on colour: the charger winding up, the drop-in in the air.
        var chargerRoot = world.CreateObject("charger_root");
        var charger = chargerRoot.AddComponent<EnemyGame>();
        var chargerArt = Player(world, "enemy2", "dj", 0.3f, new Vector2(1.2f, 1.2f), chargerRoot);
        int idleChargerCell = DrawSkin("charger idle", chargerArt);
        // Set by hand after the idle cell is drawn; the player itself stays at the same moment of
        // its clip.
        charger.chongji_state = 1;
        charger.chongji_time = 25;
        int windUpCell = DrawSkin("charger wind-up", chargerArt);

        var diverRoot = world.CreateObject("diver_root");
        diverRoot.AddComponent<EnemyGame>();
        var diverArt = Player(world, "enemy3", "dj", 0.3f, new Vector2(0.7f, 0.7f), diverRoot);
        int landedCell = DrawSkin("diver landed", diverArt);
        diverArt.GameObject.LocalPosition = new System.Numerics.Vector3(0, 0.35f, 0);
        int airCell = cells.Count;
        // Framed on its landing spot, as the field would show it.
        sheet.Draw(airCell, Field, 60, true, p =>
        {
            // ToScreen still uses the frame centred on the cell, so the new origin lies 0.35 * 60
            // = 21 pixels higher, at row 27 instead of 48. The cell's centre thus remains the
            // landing spot.
            p.SetFrame(p.ToScreen(new Vector2(0, 0.35f)), 60, 60, true);
            sheet.Skins.Draw(p, diverArt);
        });
        cells.Add(("diver in the air", Field));

        // Each clip through its course, for the eye (and each frame must still show something).
        foreach (var (skin, clips) in uses.Skins)
            foreach (var clip in clips)
                foreach (var phase in phases)
                {
                    var size = skin == "home" ? new Vector2(1.5f, 0.4f) : new Vector2(1.2f, 1.2f);
                    // These cells are not entered in skinCells; they serve the sheet and the
                    // coverage check only.
                    DrawSkin(skin + "/" + clip + "@" + phase, Player(world, skin, clip, phase, size));
                }

        string sheetPath = Path.Combine(GameProcess.NewFolder(), "art-sheet.png");
        // Saved before the pixel checks, so the sheet is there to look at when one of them fails.
        sheet.Save(sheetPath);
        output.WriteLine($"contact sheet: {sheetPath}");

        for (int i = 0; i < cells.Count; i++)
        {
            // More than 40 of the cell's 9216 pixels must differ from the background. Passing this
            // also means that no mask is empty in the checks below, where Min and Max would throw.
            int covered = sheet.Mask(i, cells[i].bg).Count(m => m);
            Assert.True(covered > 40, $"{cells[i].name} draws almost nothing ({covered} pixels)");
        }

        // Silhouettes: no two enemy kinds may cover nearly the same pixels.
        var masks = EnemySkins.Select(s => sheet.Mask(skinCells[s + "/xz"], Field)).ToArray();
        for (int a = 0; a < masks.Length; a++)
            for (int b = a + 1; b < masks.Length; b++)
            {
                int both = 0, either = 0;
                for (int i = 0; i < masks[a].Length; i++)
                {
                    if (masks[a][i] && masks[b][i]) both++;
                    if (masks[a][i] || masks[b][i]) either++;
                }
                // Shared pixels over combined pixels must stay below 0.8: with 1000 combined, 700
                // shared pass and 900 fail.
                Assert.True(both < either * 0.8f, $"{EnemySkins[a]} and {EnemySkins[b]} have nearly the same outline");
            }

        var calmMask = sheet.Mask(skinCells["enemy3/dj"], Field);
        var (r0, g0, b0) = sheet.MeanColour(skinCells["enemy3/dj"], calmMask);
        var (r1, g1, b1) = sheet.MeanColour(hitCell, sheet.Mask(hitCell, Field));
        // Redness is red minus the mean of green and blue, taken over marked pixels only, so the
        // background does not dilute it. A plain mean of (120, 100, 80) scores 30, so the hit must
        // score above 90.
        Assert.True(r1 - (g1 + b1) / 2 > r0 - (g0 + b0) / 2 + 60, $"the hit flash is not clearly red ({r0},{g0},{b0}) -> ({r1},{g1},{b1})");

        // Pixel i lies in row i / 96, and rows count downwards, so a larger result means the
        // picture starts lower.
        int Top(bool[] mask) => Enumerable.Range(0, ArtSheet.Cell * ArtSheet.Cell).Where(i => mask[i]).Min(i => i / ArtSheet.Cell);
        var normalMask = sheet.Mask(buttonCells[0], Night);
        Assert.True(Top(sheet.Mask(buttonCells[1], Night)) > Top(normalMask), "a pressed button does not sink");
        var (gr, gg, gb) = sheet.MeanColour(buttonCells[2], sheet.Mask(buttonCells[2], Night));
        var (nr, ng, nb) = sheet.MeanColour(buttonCells[0], normalMask);
        // Distance between the strongest and weakest channel, 0 for pure grey. For the button's
        // plain tint (63, 182, 123) it is 119, so the disabled look would have to stay below about
        // 36.
        float Spread(float r, float g, float b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
        Assert.True(Spread(gr, gg, gb) < Spread(nr, ng, nb) * 0.3f, "a disabled button keeps its colour");

        int idle = sheet.Mask(idleChargerCell, Field).Count(m => m), windUp = sheet.Mask(windUpCell, Field).Count(m => m);
        // The cue must add area, not just change colour: from 1000 idle pixels to more than 1150.
        Assert.True(windUp > idle * 1.15f, $"the charger's wind-up shows no cue ({idle} vs {windUp} pixels)");
        int Lowest(bool[] mask) => Enumerable.Range(0, ArtSheet.Cell * ArtSheet.Cell).Where(i => mask[i]).Max(i => i / ArtSheet.Cell);
        // Four rows of slack are allowed: if the landed picture ends at row 60, the raised one
        // must reach at least row 56, while a body without a shadow would end near row 39.
        int landedLow = Lowest(sheet.Mask(landedCell, Field)), airLow = Lowest(sheet.Mask(airCell, Field));
        // Raised by 21 pixels, the body alone would end 21 rows higher; its shadow stays on the landing spot.
        Assert.True(airLow >= landedLow - 4, $"no shadow on the landing spot while the drop-in falls (lowest rows {landedLow} and {airLow})");

        int calm = sheet.Mask(calmCell, Field).Count(m => m), berserk = sheet.Mask(berserkCell, Field).Count(m => m);
        Assert.True(berserk > calm * 1.15f, $"the berserk boss looks like the calm one ({calm} vs {berserk} pixels)");
    }
}
