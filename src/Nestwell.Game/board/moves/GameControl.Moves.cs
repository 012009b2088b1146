using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>The move counter, the energy meter and the idle hints.</summary>
    public sealed partial class GameControl
    {
        /// <summary>Shows the moves left (the warnings come with the move counter's work).</summary>
        public void SetMove()
        {
            if (m_moveText != null) m_moveText.text = m_moveNum.ToString();
        }

        public void SetEnergy() { }
        public void ResetEnergy() { }
        public void OnTimer() { }
        public void StartTipAction() { ShowTipTime = 0; }
        public void StopTipAction() { ShowTipTime = 100; }
    }
}
