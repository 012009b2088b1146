using System;
using System.Collections.Generic;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The save's side of the houses: making the house and room records, keeping the selection
    /// on a playable room, and moving the frontier on when a room is done. Nothing here saves by
    /// itself except the room advance, which writes the new position together with the new
    /// room's record so that a stop at any moment leaves a home that opens.
    /// </summary>
    public static class HomeProgress
    {
        /// <summary>The record of room r of house h, or null when it has not been made.</summary>
        public static RoomData RoomRecord(GameProgress p, int h, int r)
        {
            if (p?.levelDatas == null || h < 0 || h >= p.levelDatas.Count) return null;
            var rooms = p.levelDatas[h]?.roomDatas;
            if (rooms == null || r < 0 || r >= rooms.Count) return null;
            return rooms[r];
        }

        /// <summary>A room is complete when every one of its step records is bought.</summary>
        public static bool IsComplete(RoomData room)
        {
            if (room?.steps == null) return false;
            foreach (var s in room.steps.Values) if (s == null || !s.isUnlock) return false;
            return true;
        }

        public static (int bought, int all) Count(RoomData room)
        {
            if (room?.steps == null) return (0, 0);
            int b = 0;
            foreach (var s in room.steps.Values) if (s != null && s.isUnlock) b++;
            return (b, room.steps.Count);
        }

        static StepData NewStep(string name) => new StepData { isUnlock = false, selectIndex = 0, watchVideo = false, stepName = name };

        static RoomData NewRoom(IEnumerable<string> stepNames)
        {
            var room = new RoomData { isUnlock = true };
            foreach (var n in stepNames) if (n != null && !room.steps.ContainsKey(n)) room.steps[n] = NewStep(n);
            return room;
        }

        /// <summary>
        /// The record of room r of house h, made when it is missing: a house record and a room
        /// record holding one unbought step per decoration; a decoration new to an existing room
        /// gets its record too. Records always sit at their own index (a missing house or room
        /// before it gets an empty record), so old progress never moves. A save without the
        /// new-user mark gets it here.
        /// </summary>
        public static RoomData EnsureRoomRecord(SaveData save, int h, int r, IList<string> stepNames)
        {
            if (h < 0 || r < 0) return null;
            var p = save.gameProgress;
            p.levelDatas ??= new List<Level>();
            var single = save.singleData;
            if (!single.isNewUser)
            {
                single.isNewUser = true;
                if (p.levelDatas.Count == 0) p.currentLevel = 0;
            }
            while (p.levelDatas.Count <= h) p.levelDatas.Add(new Level { isUnlock = true });
            var house = p.levelDatas[h] ??= new Level { isUnlock = true };
            house.roomDatas ??= new List<RoomData>();
            if (house.roomDatas.Count < r) Log.Error("room records of house " + h + " stop at " + house.roomDatas.Count + "; empty ones fill up to room " + r);
            while (house.roomDatas.Count < r) house.roomDatas.Add(new RoomData { isUnlock = true });
            if (house.roomDatas.Count == r) { house.roomDatas.Add(NewRoom(stepNames)); return house.roomDatas[r]; }
            var room = house.roomDatas[r] ??= new RoomData { isUnlock = true };
            room.steps ??= new Dictionary<string, StepData>();
            foreach (var n in stepNames)
                if (n != null && !room.steps.ContainsKey(n)) room.steps[n] = NewStep(n);
            return room;
        }

        /// <summary>
        /// Keeps the selection on a room that can be played: never the placeholder house (the last
        /// of the list) or beyond it, and a fresh save starts in house 0, room 0.
        /// </summary>
        public static void ClampSelection(SaveData save, LevelConfig config)
        {
            var p = save.gameProgress;
            int n = config.levels.Count;
            if (p.selectLevel >= n - 1)
            {
                p.selectLevel = Math.Max(0, n - 2);
                int records = p.selectLevel < p.levelDatas.Count ? p.levelDatas[p.selectLevel]?.roomDatas?.Count ?? 0 : 0;
                int length = config.levels[p.selectLevel].roomLength;
                p.selectRoom = records >= length ? records - 1 : records;
                p.selectRoom = Math.Clamp(p.selectRoom, 0, Math.Max(0, length - 1));
            }
            if (p.selectLevel < 0) p.selectLevel = 0;
            if (p.selectRoom < 0) p.selectRoom = 0;
            if (!save.singleData.isNewUser) { p.selectLevel = 0; p.selectRoom = 0; }
        }

        public enum Advance { Stay, Jump }

        /// <summary>
        /// After a completed room: the selection moves to the next room (or back to the frontier)
        /// and the frontier moves on when the completed room was the frontier. The new room's
        /// record is made before the one save that writes the move. Completing the last playable
        /// room changes nothing ("全部解锁"); so does a next room whose content cannot be read.
        /// </summary>
        public static Advance NextRoom(SaveData save, LevelConfig config, Func<int, int, IList<string>> stepNamesOf)
        {
            var p = save.gameProgress;
            int n = config.levels.Count;
            int sl = p.selectLevel, sr = p.selectRoom, cl = p.currentLevel, cr = p.currentRoom;
            int toLevel, toRoom;
            bool moveFrontier = false;
            if (sl < cl)
            {
                int length = sl < n ? config.levels[sl].roomLength : 0;
                if (sr >= length - 1) { toLevel = cl; toRoom = cr; }
                else { toLevel = sl; toRoom = sr + 1; }
            }
            else if (sl == cl && sr < cr)
            {
                // A room before the frontier room of the frontier house, done again: back to the frontier.
                toLevel = cl; toRoom = cr;
            }
            else
            {
                int length = cl < n ? config.levels[cl].roomLength : 0;
                if (cr + 1 < length) { toLevel = cl; toRoom = cr + 1; }
                else { toLevel = cl + 1; toRoom = 0; }
                if (toLevel >= n - 1)
                {
                    Log.Info("全部解锁");
                    return Advance.Stay;
                }
                moveFrontier = true;
            }
            var names = stepNamesOf(toLevel, toRoom);
            if (names == null)
            {
                Log.Error("room " + toLevel + "/" + toRoom + " has no readable content; staying in the room");
                return Advance.Stay;
            }
            EnsureRoomRecord(save, toLevel, toRoom, names);
            if (moveFrontier) { p.currentLevel = toLevel; p.currentRoom = toRoom; }
            p.selectLevel = toLevel;
            p.selectRoom = toRoom;
            SaveManager.Instance.SaveGameData();
            if (moveFrontier) Log.Info("装修levelIndex：" + cl + "  roomIndex: " + cr);
            return Advance.Jump;
        }

        /// <summary>
        /// A frontier room already complete (the player stopped before the room change): the
        /// frontier moves on as after the share view. True when it moved.
        /// </summary>
        public static bool AdvanceIfFrontierComplete(SaveData save, LevelConfig config, Func<int, int, IList<string>> stepNamesOf)
        {
            var p = save.gameProgress;
            var frontier = RoomRecord(p, p.currentLevel, p.currentRoom);
            if (frontier == null || frontier.steps.Count == 0 || !IsComplete(frontier)) return false;
            // Complete by the room's content too: a step added since the save was made is still to buy.
            var names = stepNamesOf(p.currentLevel, p.currentRoom);
            if (names == null) return false;
            foreach (var n in names) if (!frontier.steps.TryGetValue(n, out var s) || !s.isUnlock) return false;
            p.selectLevel = p.currentLevel;
            p.selectRoom = p.currentRoom;
            return NextRoom(save, config, stepNamesOf) == Advance.Jump;
        }

        /// <summary>Step names of a room's decorations from its folder, or null when it cannot be read.</summary>
        public static IList<string> StepNamesFromContent(int h, int r) => RoomBundle.Load(h, r)?.ObjectStepNames();
    }
}
