/*
 * Checks the friend chat history, which is kept in one protobuf file per player. A manager must
 * first read a player's file; after that each change updates chatDataProto and is written to disk
 * at once, so the tests look at the file or at a second manager to see the result. The caps on
 * partners and messages, the clock and the file folder come from FriendChatFixture. A sweep
 * removes the files of players who haven't logged in for ten days, and undecodable files are set
 * aside.
 */
using com.qelk.proto;
using Protocol;

namespace Client.Tests.Ui;

public class FriendChatInfoMgrTests
{
    [Fact]
    public void A_first_read_creates_an_empty_file_and_sets_only_the_flush_time()
    {
        using var f = new FriendChatFixture();
        var m = f.New();
        Assert.Empty(m.GetLocalChatLuaByteBufferData(7, false));
        Assert.True(File.Exists(m.FilePath(7)));
        // The file exists but has no bytes: the flush time set by the read lives only in memory
        // until something is written.
        Assert.Equal(0, new FileInfo(m.FilePath(7)).Length);
        Assert.Equal(f.NowSeconds.ToString(), m.chatDataProto!.flushTime);
        Assert.Null(m.chatDataProto.lastLoginTime);
        // The doubled slashes belong to the expected path, which ends in the player's id.
        Assert.EndsWith("/Conf//Bytes////7.bytes", m.FilePath(7));
    }

    [Fact]
    public void Messages_are_written_at_once_and_read_back_by_a_new_manager()
    {
        using var f = new FriendChatFixture();
        var m = f.New();
        m.ReadProtoFromLocal(7);
        // Reading alone leaves lastLoginTime null, so this call is what puts the login time into
        // the file.
        m.WriteProtoToLocalAndChangeLastLoginTime();
        m.SendChatInfoSave(20, 5, FriendChatFixture.Msg("hi"));
        m.SendChatInfoSave(20, 6, FriendChatFixture.Msg("again"));
        m.SendChatIsRead(20, true);
        // The buffer handed to Lua must stay byte for byte equal to the file after each kind of
        // change.
        Assert.Equal(File.ReadAllBytes(m.FilePath(7)), m.chatLuaByteBufferData);

        // A new manager holds nothing in memory, so whatever it returns has come from the disk.
        var bytes = f.New().GetLocalChatLuaByteBufferData(7, false);
        var rec = ProtoCodec.Decode<FriendChatSaveProto>(bytes);
        Assert.Equal(f.NowSeconds.ToString(), rec.lastLoginTime);
        var chat = Assert.Single(rec.infos);
        // Both messages join one conversation, whose time is that of the later message, 6.
        Assert.Equal((20u, 6ul, true), (chat.tagetId, chat.lastChatT, chat.isRead));
        Assert.Equal(["hi", "again"], chat.chatList.Select(FriendChatFixture.Text));
    }

    public static TheoryData<int, int, ulong[], string[]> Caps => new()
    {
        // role cap 2, partners last used at 5 and 9: a third partner replaces the one at 5
        { 2, 10, [5, 9], ["9:b", "11:n"] },
        // both caps 0: the new partner replaces the one held
        { 0, 0, [5], ["11:n"] },
    };

    /// <summary>
    /// Each expected entry is a partner id followed by its messages. In the tests' data a partner's
    /// id is also the time of its message. The second case shows that a cap of 0 still leaves room
    /// for one partner and one message.
    /// </summary>
    [Theory, MemberData(nameof(Caps))]
    public void The_least_recent_partner_makes_room(int roleCap, int msgCap, ulong[] times, string[] expected)
    {
        using var f = new FriendChatFixture { roleCap = roleCap, msgCap = msgCap };
        var m = f.New();
        m.ReadProtoFromLocal(1);
        // added in reverse time order, so the list order is not the time order
        foreach (var t in times.Reverse()) m.SendChatInfoSave((uint)t, t, FriendChatFixture.Msg(t == 5 ? "a" : "b"));
        // The list now holds 9 and then 5. Partner 11 pushes out 5, the one with the lowest time,
        // although it is last in the list, so eviction goes by time and not by position.
        m.SendChatInfoSave(11, 11, FriendChatFixture.Msg("n"));
        Assert.Equal(expected, f.OnDisk(m, 1).infos.Select(c => c.tagetId + ":" + string.Join(",", c.chatList.Select(FriendChatFixture.Text))));
    }

    /// <summary>
    /// With a cap of 3 the fourth message drops the first. A cap of 0 doesn't empty the
    /// conversation: the newest message is still kept.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "2,3,4")]
    [InlineData(0, 3, "3")]
    public void The_oldest_message_makes_room(int msgCap, int sent, string expected)
    {
        using var f = new FriendChatFixture { msgCap = msgCap };
        var m = f.New();
        m.ReadProtoFromLocal(1);
        for (int i = 1; i <= sent; i++) m.SendChatInfoSave(5, (ulong)i, FriendChatFixture.Msg(i.ToString()));
        Assert.Equal(expected, string.Join(",", f.OnDisk(m, 1).infos[0].chatList.Select(FriendChatFixture.Text)));
    }

    [Fact]
    public void A_conversation_above_the_cap_loses_one_message_per_added_message()
    {
        using var f = new FriendChatFixture { msgCap = 2 };
        var m = f.New();
        m.ReadProtoFromLocal(1);
        m.SendChatInfoSave(5, 1, FriendChatFixture.Msg("1"));
        var chat = m.chatDataProto!.infos[0];
        // The messages are put into the list directly, which bypasses the cap and leaves four
        // where two are allowed. The next send drops one and adds one, so the count stays at four
        // instead of being cut to the cap.
        chat.chatList.AddRange([FriendChatFixture.Msg("2"), FriendChatFixture.Msg("3"), FriendChatFixture.Msg("4")]);
        m.SendChatInfoSave(5, 2, FriendChatFixture.Msg("5"));
        Assert.Equal("2,3,4,5", string.Join(",", chat.chatList.Select(FriendChatFixture.Text)));
    }

    [Fact]
    public void Marking_a_partner_without_a_conversation_writes_nothing()
    {
        using var f = new FriendChatFixture();
        var m = f.New();
        m.ReadProtoFromLocal(1);
        m.SendChatIsRead(42, true);
        // The read created the file empty; a length of 0 shows that no write followed.
        Assert.Equal(0, new FileInfo(m.FilePath(1)).Length);
    }

    [Fact]
    public void Clearing_a_partner_empties_its_list_and_removes_messages_addressed_to_it_or_the_configured_id()
    {
        using var f = new FriendChatFixture { chatSendPrivateID = 999 };
        var m = f.New();
        m.ReadProtoFromLocal(1);
        m.SendChatInfoSave(5, 1, FriendChatFixture.Msg("mine"));
        m.SendChatInfoSave(6, 1, FriendChatFixture.Msg("to5", 5));
        m.SendChatInfoSave(6, 2, FriendChatFixture.Msg("to6", 6));
        m.SendChatInfoSave(6, 3, FriendChatFixture.Msg("toCfg", 999));
        // Partner 5 keeps its entry at index 0 with an empty list. In partner 6's list the
        // messages addressed to 5 and to the configured id 999 go, and only the one addressed to 6
        // stays.
        m.ClearOldChatInfo(5);
        var infos = f.OnDisk(m, 1).infos;
        Assert.Empty(infos[0].chatList);
        Assert.Equal(["to6"], infos[1].chatList.Select(FriendChatFixture.Text));
    }

    [Fact]
    public void An_undecodable_message_is_removed_and_written_at_once()
    {
        using var f = new FriendChatFixture();
        var m = f.New();
        m.ReadProtoFromLocal(1);
        m.SendChatInfoSave(6, 1, FriendChatFixture.Msg("keep", 6));
        // Added past the save call, so this message isn't on disk yet. The sound message is
        // addressed to 6, not 5, so the clearing has a reason to remove only the broken one.
        m.chatDataProto!.infos[0].chatList.Add([0x0A, 0x7F]);
        m.ClearOldChatInfoOtherSend(5);
        Assert.Equal(["keep"], f.OnDisk(m, 1).infos[0].chatList.Select(FriendChatFixture.Text));
    }

    /// <summary>
    /// Ten days are 864000 s. One second less keeps the file, exactly ten days deletes it, and a
    /// login time 5 s in the future counts as recent.
    /// </summary>
    [Theory]
    [InlineData(863999, true)]
    [InlineData(864000, false)]
    [InlineData(-5, true)]
    public void The_sweep_keeps_a_file_until_ten_days_after_its_login(long age, bool kept)
    {
        using var f = new FriendChatFixture();
        var path = f.WriteHistory(3, (f.NowSeconds - age).ToString());
        f.New().ClearOldChatInfoLastTenDayMsg(0);
        Assert.Equal(kept, File.Exists(path));
    }

    /// <summary>
    /// Missing, empty and non-numeric text all count as no login time. The last value has twenty
    /// digits and is too large for a 64-bit integer, so it can't be parsed either.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("99999999999999999999")]
    public void The_sweep_deletes_files_without_a_numeric_login_time(string? login)
    {
        using var f = new FriendChatFixture();
        var path = f.WriteHistory(3, login);
        f.New().ClearOldChatInfoLastTenDayMsg(0);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void The_sweep_deletes_empty_files_and_leaves_other_names_alone()
    {
        using var f = new FriendChatFixture();
        var m = f.New();
        var empty = m.FilePath(4);
        Directory.CreateDirectory(Path.GetDirectoryName(empty)!);
        File.WriteAllBytes(empty, []);
        // This file is just as empty as the other one, so only its name keeps it from being
        // deleted.
        var other = Path.Combine(Path.GetDirectoryName(empty)!, "notes.txt");
        File.WriteAllBytes(other, []);
        m.ClearOldChatInfoLastTenDayMsg(0);
        Assert.False(File.Exists(empty));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void The_sweep_never_deletes_the_loaded_players_file()
    {
        using var f = new FriendChatFixture();
        var m = f.New();
        m.ReadProtoFromLocal(8);
        m.SendChatInfoSave(5, 1, FriendChatFixture.Msg("kept")); // written without a login time
        // Both files lack a login time and would qualify for deletion; being the loaded player's
        // file is all that tells them apart.
        var stale = f.WriteHistory(3, null);
        m.ClearOldChatInfoLastTenDayMsg(0);
        Assert.True(File.Exists(m.FilePath(8)));
        Assert.False(File.Exists(stale));
    }

    /// <summary>
    /// The same rule holds on both ways to the file: a direct read and the sweep.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_undecodable_file_is_kept_aside_and_the_history_starts_empty(bool bySweep)
    {
        using var f = new FriendChatFixture();
        var m = f.New();
        var path = m.FilePath(3);
        byte[] garbage = [0x0A, 0x7F, 0x01];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, garbage);
        if (bySweep) m.ClearOldChatInfoLastTenDayMsg(0);
        else
        {
            // The read still returns the raw bytes it found, although the decoded history starts
            // empty.
            Assert.Equal(garbage, m.GetLocalChatLuaByteBufferData(3, true));
            Assert.Empty(m.chatDataProto!.infos);
        }
        Assert.False(File.Exists(path));
        // The file is moved to the path from BadPathFor with its content unchanged, so the next
        // write for this player can't overwrite it.
        Assert.Equal(garbage, File.ReadAllBytes(FriendChatInfoMgr.BadPathFor(path)));
    }

    [Fact]
    public void A_player_switch_reads_the_new_players_history_without_being_forced()
    {
        using var f = new FriendChatFixture();
        var m = f.New();
        m.GetLocalChatLuaByteBufferData(1, false);
        m.SendChatInfoSave(5, 1, FriendChatFixture.Msg("private"));
        // For the same player an unforced read returns the history already changed by the send,
        // not the empty result of the first read.
        Assert.NotEmpty(m.GetLocalChatLuaByteBufferData(1, false));

        // Player 2 has no messages. Returning the held data here would show player 1's private
        // chat, so a change of id has to cause a read even without force.
        Assert.Empty(m.GetLocalChatLuaByteBufferData(2, false));
        Assert.Equal(2u, m.curPlayerUseId);
        Assert.Empty(m.chatDataProto!.infos);
    }

    [Fact]
    public void Changes_before_any_read_fail_clearly()
    {
        using var f = new FriendChatFixture();
        // The manager is created inside the lambda and never reads a file, so no player is set and
        // there is nowhere to write; the change must throw instead of being lost.
        var e = Assert.Throws<InvalidOperationException>(() => f.New().SendChatInfoSave(1, 1, []));
        Assert.Contains("no friend chat history is loaded", e.Message);
    }

    /// <summary>
    /// Fractions are cut towards zero: .999 doesn't round up, and half a second before 1970 gives 0
    /// and not -1.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00Z", 0)]
    [InlineData("2026-03-01T12:00:00.999Z", 1772366400)]
    [InlineData("1969-12-31T23:59:59.5Z", 0)]
    public void Unix_time_drops_fractions(string iso, long expected)
    {
        // AdjustToUniversal keeps the parsed time in UTC; the default would turn it into local
        // time and make the input depend on the machine's time zone.
        var t = DateTime.Parse(iso, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(expected, FriendChatInfoMgr.ConvertUnixTimeStamp(t));
    }
}
