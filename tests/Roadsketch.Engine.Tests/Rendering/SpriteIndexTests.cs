using System.Numerics;

namespace Roadsketch.Engine.Tests.Rendering;

public class SpriteIndexTests
{
    // Stillness is counted in game frames: loops that wait for sprites to settle run frames.
    private static List<SpriteRenderer> Collect(Runtime rt, float minX, float maxX)
    {
        var found = new List<SpriteRenderer>();
        rt.Sprites.Collect(minX, maxX, found);
        return found;
    }

    [Fact]
    public void Still_sprites_far_from_the_view_are_not_collected_and_a_moved_one_is_found_where_it_went()
    {
        var sprites = new List<SpriteRenderer>();
        var rt = new Runtime(new CodeSceneSource().Add(0, "row", (r, s) =>
        {
            for (int i = 0; i < 200; i++)
            {
                var go = r.CreateObject($"piece{i}", s);
                go.Transform.Position = new Vector3(i * 5f, 0f, 0f);
                sprites.Add(go.AddComponent<SpriteRenderer>());
            }
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();

        // Until they have stood still a while every sprite is looked at; then only those near the view.
        Assert.Equal(200, Collect(rt, 0f, 10f).Count);
        for (int i = 0; i < SpriteIndex.SettleFrames; i++) { rt.Frame(); Collect(rt, 0f, 10f); }
        var near = Collect(rt, 100f, 120f);
        Assert.Equal(0, rt.Sprites.LooseCount);
        Assert.Contains(sprites[20], near);
        Assert.Contains(sprites[24], near);
        Assert.DoesNotContain(sprites[0], near);
        Assert.DoesNotContain(sprites[199], near);
        Assert.True(near.Count < 20, $"{near.Count} sprites collected for a view 20 units wide");

        // Moved far away, switched off, a parent moved: each is seen at once.
        sprites[0].Transform.Position = new Vector3(110f, 0f, 0f);
        sprites[22].Enabled = false;
        var holder = rt.CreateObject("holder");
        sprites[199].Transform.SetParent(holder.Transform);
        for (int i = 0; i < SpriteIndex.SettleFrames + 1; i++) { rt.Frame(); Collect(rt, 0f, 1f); }
        holder.Transform.Position = new Vector3(-880f, 0f, 0f);
        near = Collect(rt, 100f, 120f);
        Assert.Contains(sprites[0], near);
        Assert.DoesNotContain(sprites[22], near);
        Assert.Contains(sprites[199], near);
        Assert.Equal(199, rt.Sprites.Count);
    }

    [Fact]
    public void Wide_and_parallax_sprites_are_always_collected()
    {
        SpriteRenderer? wide = null, far = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "sky", (r, s) =>
        {
            wide = r.CreateObject("ground", s).AddComponent<SpriteRenderer>();
            wide.Size = new Vector2(400f, 1f);
            far = r.CreateObject("hills", s).AddComponent<SpriteRenderer>();
            far.Parallax = 0.5f;
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        for (int i = 0; i < SpriteIndex.SettleFrames + 2; i++) { rt.Frame(); Collect(rt, 0f, 1f); }
        var found = Collect(rt, 150f, 160f);
        Assert.Contains(wide!, found);
        Assert.Contains(far!, found);
    }

    [Fact]
    public void Still_cached_opaque_sprites_come_as_tiles_whose_version_moves_on_when_one_of_them_changes()
    {
        var pieces = new List<SpriteRenderer>();
        SpriteRenderer? glass = null;
        var rt = new Runtime(new CodeSceneSource().Add(0, "road", (r, s) =>
        {
            for (int i = 0; i < 6; i++)
            {
                var go = r.CreateObject($"piece{i}", s);
                go.Transform.Position = new Vector3(1f + i * 0.5f, 1f, 0f);
                var piece = go.AddComponent<SpriteRenderer>();
                piece.Cached = true;
                pieces.Add(piece);
            }
            glass = r.CreateObject("glass", s).AddComponent<SpriteRenderer>();
            glass.Cached = true;
            glass.Color = new Color(255, 255, 255, 128);
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        var tiles = new List<SpriteTile>();
        var found = new List<SpriteRenderer>();
        void Look()
        {
            tiles.Clear();
            found.Clear();
            rt.Sprites.Collect(0f, 4f, found, tiles);
        }
        for (int i = 0; i < SpriteIndex.SettleFrames + 1; i++) { rt.Frame(); Look(); }

        // The six pieces stand in one tile; the see-through one is drawn as it is.
        var tile = Assert.Single(tiles);
        Assert.Equal(6, tile.Members.Count);
        Assert.Equal(new[] { glass! }, found);
        // Without a list for tiles, their renderers come one by one.
        Assert.Equal(7, Collect(rt, 0f, 4f).Count);

        // Each piece came in at a version of its own; none has left yet.
        Assert.Equal(6, tile.Members.Select(m => m.TileArrival).Distinct().Count());
        Assert.Equal(tile.Version, tile.Members.Max(m => m.TileArrival));
        Assert.Equal(0, tile.TakenVersion);
        Assert.All(tile.Members, m => Assert.Same(tile, m.Tile));

        // A piece switched off, moved or changed in look: each time the tile is another version, and one whose
        // pictures show what is no longer there.
        int version = tile.Version;
        pieces[0].Enabled = false;
        Look();
        Assert.True(tile.Version > version);
        Assert.Equal(tile.Version, tile.TakenVersion);
        Assert.Equal(0, tile.RestyledVersion);
        Assert.Null(pieces[0].Tile);
        Assert.Equal(5, tile.Members.Count);
        version = tile.Version;
        pieces[1].RefreshShape();
        Assert.True(tile.Version > version);
        Assert.Equal(tile.Version, tile.TakenVersion);
        Assert.Equal(tile.Version, tile.RestyledVersion);
        version = tile.Version;
        pieces[2].Transform.Position = new Vector3(1f, 1.2f, 0f);
        Look();
        Assert.True(tile.Version > version);
        Assert.Contains(pieces[2], found);
        // It settles back in after standing still: a newcomer, later than every piece taken out.
        int taken = tile.TakenVersion;
        for (int i = 0; i < SpriteIndex.SettleFrames + 1; i++) { rt.Frame(); Look(); }
        Assert.Equal(5, Assert.Single(tiles).Members.Count);
        Assert.Equal(taken, tile.TakenVersion);
        Assert.True(pieces[2].TileArrival > taken);
        Assert.Equal(tile.Version, pieces[2].TileArrival);
    }

    [Fact]
    public void Headless_moves_are_let_go_every_frame_and_a_first_look_finds_everything_where_it_is()
    {
        var pieces = new List<SpriteRenderer>();
        var rt = new Runtime(new CodeSceneSource().Add(0, "row", (r, s) =>
        {
            for (int i = 0; i < 4; i++)
            {
                var go = r.CreateObject($"piece{i}", s);
                pieces.Add(go.AddComponent<SpriteRenderer>());
            }
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        // Nothing draws: every frame's moves are forgotten by its end, however long the run.
        for (int frame = 0; frame < 500; frame++)
        {
            foreach (var p in pieces) p.Transform.Position = new Vector3(frame * 0.1f, 0f, 0f);
            rt.Frame();
            Assert.Equal(0, rt.Sprites.MovedCount);
        }
        // Then something draws: the pieces are where they went, not where they were made.
        var found = Collect(rt, 49f, 50f);
        Assert.Equal(4, found.Count);
        for (int i = 0; i < SpriteIndex.SettleFrames + 1; i++) { rt.Frame(); Collect(rt, 0f, 1f); }
        Assert.Equal(0, rt.Sprites.LooseCount);
        Assert.Equal(4, Collect(rt, 49f, 50f).Count);
        Assert.Empty(Collect(rt, -5f, -1f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void Sprites_settle_by_game_frames_whatever_the_drawing_rate(int drawEvery)
    {
        // A row of pieces, one moved every frame for a while: what is settled at a given frame is the same
        // however often the index was asked.
        var pieces = new List<SpriteRenderer>();
        var rt = new Runtime(new CodeSceneSource().Add(0, "road", (r, s) =>
        {
            for (int i = 0; i < 8; i++)
            {
                var go = r.CreateObject($"piece{i}", s);
                go.Transform.Position = new Vector3(i * 2f, 0f, 0f);
                var piece = go.AddComponent<SpriteRenderer>();
                piece.Cached = true;
                pieces.Add(piece);
            }
        }));
        rt.Scenes.LoadScene(0);
        rt.EndFrame();
        var tiles = new List<SpriteTile>();
        for (int frame = 1; frame <= 84; frame++)
        {
            rt.Frame();
            // Piece k goes on moving until frame 10 k.
            for (int k = 0; k < pieces.Count; k++)
                if (frame <= 10 * k) pieces[k].Transform.Position = new Vector3(k * 2f, frame * 0.001f, 0f);
            if (frame % drawEvery == 0 || frame == 84)
            {
                tiles.Clear();
                rt.Sprites.Collect(-10f, 30f, new List<SpriteRenderer>(), tiles);
            }
        }
        // Still since frame 54 or earlier (pieces 0 to 5), 30 frames by frame 84.
        Assert.Equal(6, tiles.Sum(t => t.Members.Count));
        Assert.Equal(2, rt.Sprites.LooseCount);
    }
}
