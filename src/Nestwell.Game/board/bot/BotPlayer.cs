using System;
using System.Collections.Generic;
using System.Diagnostics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;

namespace Nestwell.Game
{
    /// <summary>
    /// The bot playing in the window, at a player's pace: whenever the board is the player's, it
    /// waits a moment and makes its best swap, until the moves or the targets run out; offered a
    /// revive, it gives up.
    /// </summary>
    public sealed class BotPlayer : Behaviour
    {
        /// <summary>Seconds the bot "thinks" before each swap.</summary>
        public float pause = 0.6f;
        float _idle;
        BoardBot _bot;

        public static BotPlayer Attach(EngineCore core) =>
            core.Scenes.active == null ? null : core.Scenes.active.root.AddComponent<BotPlayer>();

        /// <summary>Seconds the bot looks at a revive offer before it gives up.</summary>
        public float giveUpAfter = 2f;
        float _offerSeen;

        protected override void Update()
        {
            // Out of moves: this player never revives, so the loss plays out to the lose screen.
            var gc0 = GameControl.gameControl;
            bool offered = gc0 != null && gc0.gameFinish != null && gc0.gameFinish.isShow && !gc0.gameFinish.isWin;
            var offer = !offered ? null : (Behaviour)view.GetComponentInChildren<FuhuoLayer>() ?? view.GetComponentInChildren<FuhuoPack>();
            if (offer != null)
            {
                _offerSeen += Time.deltaTime;
                if (_offerSeen < giveUpAfter) return;
                _offerSeen = 0;
                if (offer is FuhuoLayer layer) layer.OnCloseClick(); else ((FuhuoPack)offer).OnCloseClick();
                return;
            }
            _offerSeen = 0;
            var gc = GameControl.gameControl;
            if (gc == null || !gc.isActiveAndEnabled || !gc.IsIdle || gc.m_moveNum <= 0 || BoardBot.TargetsDone(gc)) { _idle = 0; return; }
            _idle += Time.deltaTime;
            if (_idle < pause) return;
            _idle = 0;
            if (_bot == null || _bot.Control != gc) _bot = new BoardBot(gc);
            _bot.PlayOne();
        }
    }
}
