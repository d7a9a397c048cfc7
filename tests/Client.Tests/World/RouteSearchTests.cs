namespace Client.Tests.World;

/// <summary>The route search over main-city maps and their entrances, from the scripts' map list and "map" rows.</summary>
public sealed class RouteSearchTests : IDisposable
{
    readonly ClientFixture fx = new();
    readonly LuaMainState lua = new();

    public RouteSearchTests()
    {
        lua.Start();
        lua.DoString("""
            DB = { map = {} }
            function LuaPort_Get_DBSingleCfg(name, id) local t = DB[name]; return t and t[id] end
            function LuaPort_Get_DBSingleCfgValue(name, id, key) local r = DB[name] and DB[name][id]; return r and r[key] end
            Cities = {}
            GameDataManager = {}
            local data = { mapData = {} }
            function data.mapData:GetAllMainCityIds() return Cities end
            function GameDataManager.GetInstance() return data end
            """, "routes");
        ScriptSeams.Install();
    }

    public void Dispose()
    {
        ClientRuntime.Reset();
        lua.Dispose();
        fx.Dispose();
    }

    /// <summary>"1:2,3;2:9" — map 1 has entrances into 2 and 3, map 2 one into 9; every map named is a main city unless listed in <paramref name="notCities"/>.</summary>
    void Graph(string graph, params int[] notCities)
    {
        var maps = new SortedSet<int>();
        var rows = new List<string>();
        foreach (var part in graph.Split(';'))
        {
            var (map, links) = (int.Parse(part.Split(':')[0]), part.Split(':')[1].Split(',').Select(int.Parse).ToList());
            maps.Add(map);
            foreach (var l in links) maps.Add(l);
            var entrances = string.Join(", ", links.Select((l, i) => $"{{ id = {i + 1}, linkMapId = {l}, entrancePos = {{ {map}, 0, {i} }} }}"));
            rows.Add($"DB.map[{map}] = {{ entrance = {{ {entrances} }} }}");
        }
        var cities = string.Join(", ", maps.Where(m => !notCities.Contains(m)).Select(m => $"\"{m}\""));
        lua.DoString(string.Join("\n", rows) + $"\nCities = {{ {cities}, \"not a map\" }}", "graph");
    }

    static string Text(List<MapSearchNode>? route) => route == null ? "none" : string.Join(",", route.Select(s => $"{s.mapId}>{s.linkMapId}"));

    [Theory]
    [InlineData("1:2,3;2:9;3:4;4:9", "1>2,2>9")]                // through B, not the longer way through C and D
    [InlineData("1:2,3;2:9;3:9", "1>2,2>9")]                    // equal length: the entrance listed first
    [InlineData("1:3,2;2:9;3:9", "1>3,3>9")]
    [InlineData("1:2,9;2:9", "1>9")]                             // a later entrance of the start map straight in
    [InlineData("1:2;2:9,3;3:9", "1>2,2>9")]                    // the map's first entrance into the target ends the way there
    [InlineData("1:2;2:1,3;3:9", "1>2,2>3,3>9")]                // the way back into the start map is ignored
    [InlineData("1:2;2:2,3;3:9", "1>2,2>3,3>9")]                // an entrance into its own map is no step forward
    [InlineData("1:2;2:1", "none")]
    [InlineData("1:2;3:9", "none")]
    public void The_route_is_the_fewest_entrances_and_the_first_listed_among_equals(string graph, string route)
    {
        Graph(graph);
        Assert.Equal(route, Text(SearchMapPathUtil.ins.SearchMapPath(1, 9)));
    }

    [Fact]
    public void Maps_outside_the_main_city_list_give_no_route_even_next_door()
    {
        Graph("1:9;2:1", 9);
        Assert.Equal("none", Text(SearchMapPathUtil.ins.SearchMapPath(1, 9)));
        Assert.Equal("2>1", Text(SearchMapPathUtil.ins.SearchMapPath(2, 1)));
        Assert.Equal("none", Text(SearchMapPathUtil.ins.SearchMapPath(5, 1)));
        Assert.Equal(new[] { 1, 2 }, SearchMapPathUtil.ins.mapDic.Keys.Order());
    }

    [Fact]
    public void Two_hundred_maps_with_entrances_both_ways_to_their_four_neighbours_each_side_are_searched_whole()
    {
        // the routes that enter no map twice number far beyond what could be listed; the shortest has 50 steps
        var parts = new List<string>();
        for (int m = 1; m <= 200; m++)
        {
            var links = new List<int>();
            for (int d = 4; d >= 1; d--) if (m - d >= 1) links.Add(m - d);
            for (int d = 1; d <= 4; d++) if (m + d <= 200) links.Add(m + d);
            parts.Add($"{m}:{string.Join(",", links)}");
        }
        Graph(string.Join(";", parts));
        var route = SearchMapPathUtil.ins.SearchMapPath(1, 200)!;
        Assert.Equal(50, route.Count);
        Assert.Equal(1, route[0].mapId);
        for (int i = 1; i < route.Count; i++) Assert.Equal(route[i - 1].linkMapId, route[i].mapId);
        Assert.Equal(200, route[^1].linkMapId);
        // 49 strides of 4 and one of 3: the first listed puts the 3 first (its entrance comes before the 4's)
        Assert.Equal(new[] { 1, 4, 8 }, route.Take(3).Select(s => s.mapId));
        Assert.Same(route, Assert.Single(SearchMapPathUtil.ins.tempResult));
    }
}
