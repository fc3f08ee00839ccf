using System.Numerics;
using Engine;

namespace Game;

public sealed partial class GrindCurrency
{
    /// <summary>One look of the node, from whole to exhausted.</summary>
    public sealed class GrindStep
    {
        /// <summary>Shown while this step is current.</summary>
        [Serialized] public GameObject? m_Container;
        /// <summary>The mesh the hit pulse squashes.</summary>
        [Serialized] public GameObject? m_Model;
        /// <summary>Hits that complete this step at a grind count of 1.</summary>
        [Serialized] public int m_HitCount = 1;
        /// <summary>Currency objects thrown when this step is completed.</summary>
        [Serialized] public int m_Reward;
        [Serialized] public GameObject? m_ReviveTransfosContainer;
        [Serialized] public GameObject? m_DeadTransfosContainer;

        public Vector3 m_ModelScale = Vector3.One;
        public Transformation[] m_ReviveTransfos = Array.Empty<Transformation>();
        public Transformation[] m_DeadTransfos = Array.Empty<Transformation>();

        public void Init()
        {
            m_ReviveTransfos = TransformationContainer.Gather(m_ReviveTransfosContainer);
            m_DeadTransfos = TransformationContainer.Gather(m_DeadTransfosContainer);
            if (m_Model.IsAlive()) m_ModelScale = m_Model!.Transform.LocalScale;
        }

        public void SetScale(float _ScaleFactor)
        {
            if (m_Model.IsAlive()) m_Model!.Transform.LocalScale = m_ModelScale * _ScaleFactor;
        }

        public void ResetScale()
        {
            if (m_Model.IsAlive()) m_Model!.Transform.LocalScale = m_ModelScale;
        }

        public void Show(bool _Show)
        {
            if (m_Container.IsAlive()) m_Container!.SetActive(_Show);
        }

        /// <summary>Switches to the alive (true) or dead (false) look; both looks are stopped first.</summary>
        public void Revive(bool _Revive, bool _Immediate)
        {
            if (_Revive)
            {
                TransformationContainer.Stop(m_DeadTransfos);
                TransformationContainer.Stop(m_ReviveTransfos);
                TransformationContainer.Play(m_ReviveTransfos, _Immediate);
            }
            else
            {
                TransformationContainer.Stop(m_ReviveTransfos);
                TransformationContainer.Stop(m_DeadTransfos);
                TransformationContainer.Play(m_DeadTransfos, _Immediate);
            }
        }
    }
}
