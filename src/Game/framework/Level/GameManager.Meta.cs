using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The planet map between two levels: the chain of planets (the finished ones lit), the links between them, a
/// camera scroll back to the planet about to be played, the ship's flight to it, then the fade and the reload.
/// </summary>
public sealed partial class GameManager
{
    private readonly List<MetaPlanet> m_MetaPlanets = new();
    private MetaPlanet? m_FromMetaPlanet;
    private MetaPlanet? m_ToMetaPlanet;
    private Vector3 m_MetaPlanetFromPos;
    private Vector3 m_MetaPlanetToPos;

    /// <summary>
    /// How many planets the map keeps behind the one about to be played: the camera never looks further back, and
    /// a long save would otherwise build thousands of planets nobody sees.
    /// </summary>
    public const int c_MetaPlanetsBehind = 8;
    /// <summary>How many planets the map shows past the one about to be played.</summary>
    public const int c_MetaPlanetsAhead = 8;

    /// <summary>
    /// The planets of the map, the lowest number first (planet 1 until the saved planet is past
    /// <see cref="c_MetaPlanetsBehind"/> + 1); empty outside the planet map.
    /// </summary>
    public IReadOnlyList<MetaPlanet> MetaPlanets => m_MetaPlanets;
    public MetaPlanet? FromMetaPlanet => m_FromMetaPlanet;
    public MetaPlanet? ToMetaPlanet => m_ToMetaPlanet;
    public Vector3 MetaPlanetFromPos => m_MetaPlanetFromPos;
    public Vector3 MetaPlanetToPos => m_MetaPlanetToPos;

    partial void CreateMetaView()
    {
        Jx.GameCtrl.canShowLoadMsg = false;
        m_MetaPlanets.Clear();
        m_FromMetaPlanet = null;
        m_ToMetaPlanet = null;
        if (m_Levels.Count == 0)
        {
            Log.Error("[GameManager] The level list is empty: no planet map");
            return;
        }

        int level = m_SaveManager?.GetLevel() ?? 1;
        int first = Math.Max(1, level - c_MetaPlanetsBehind);
        float z = (first - 1) * m_MetaPlanetZOffset;
        float clampZ = 0f;
        for (int i = first; i <= level + c_MetaPlanetsAhead; i++)
        {
            int b = i - 1;
            z += m_MetaPlanetZOffset;
            float x = i % 2 == 1 ? -m_MetaPlanetXOffset : m_MetaPlanetXOffset;
            float side = x < 0f ? -1f : 1f;

            var infos = Create<MetaPlanetInfos>(m_MetaPlanetInfos, new Vector3(-side * m_MetaPlanetNameXOffset, 0f, z), "MetaPlanetInfos");
            var data = m_Levels[Cycle(b, m_Levels.Count)];
            var planet = Create<MetaPlanet>(data.MetaPlanetPrefab, new Vector3(x, 0f, z), "MetaPlanet")!;
            infos?.SetName(i, GetPlanetName(b));

            bool active;
            if (i == level - 1)
            {
                m_FromMetaPlanet = planet;
                active = false;
            }
            else
            {
                active = i <= level - 2;
                if (i == level) clampZ = MathF.Min(MathF.Max(z - m_MetaCameraStartZOffset, -m_MetaPlanetZOffset), z);
            }
            planet.SetActive(active, true);
            m_MetaPlanets.Add(planet);
        }

        for (int c = 0; c < m_MetaPlanets.Count - 1; c++)
        {
            var from = m_MetaPlanets[c].Transform.Position;
            var link = Create<MetaPlanetLink>(m_MetaPlanetLink, from, null);
            link?.Init(from, m_MetaPlanets[c + 1].Transform.Position, c + first - 1 <= level - 2);
        }

        m_ToMetaPlanet = m_MetaPlanets[level - first];
        m_MetaPlanetToPos = m_ToMetaPlanet.Transform.Position;
        m_MetaPlanetFromPos = level == 1
            ? m_MetaPlanetToPos + new Vector3(0f, 0f, -1f) * m_MetaSpaceshipStartZOffset
            : m_MetaPlanets[level - 1 - first].Transform.Position;

        if (m_MainCamera.IsAlive())
            m_MainCamera!.PlayMetaScrolling(clampZ + 5f * m_MetaPlanetZOffset, clampZ, 1f, m_MetaTransitionDuration,
                m_MetaTransitionCurve, OnMetaTransitionDone);
        else
            OnMetaTransitionDone();
    }

    /// <summary>
    /// A map piece from its template; a missing planet template still gives a planet (an empty one), so the
    /// chain and the flight keep their places. Other missing templates give nothing.
    /// </summary>
    private T? Create<T>(Template? _Template, Vector3 _Position, string? _FallbackName) where T : Component
    {
        if (_Template != null)
        {
            var go = World.Instantiate(_Template, _Position, Quaternion.Identity);
            var component = go.GetComponent<T>();
            if (component == null) Log.Error("[GameManager] Planet-map template " + _Template.AssetPath + " has no " + typeof(T).Name);
            return component;
        }
        if (_FallbackName == null || typeof(T) != typeof(MetaPlanet)) return null;
        var empty = new GameObject(_FallbackName);
        empty.Transform.Position = _Position;
        return empty.AddComponent<MetaPlanet>() as T;
    }

    public void OnMetaTransitionDone()
    {
        if (m_FromMetaPlanet.IsAlive()) m_FromMetaPlanet!.SetActive(true, false);
        PlayMetaSpaceship();
    }

    public void PlayMetaSpaceship()
    {
        var camera = m_MainCamera.IsAlive() ? m_MainCamera!.Transform.Position : Vector3.Zero;
        var dF = MathX.SafeNormalize(camera - m_MetaPlanetFromPos);
        var dT = MathX.SafeNormalize(camera - m_MetaPlanetToPos);
        var start = m_MetaPlanetFromPos + dF * m_MetaPlanetRadius;
        var end = m_MetaPlanetToPos + dT * m_MetaPlanetRadius;
        var forward = MathX.SafeNormalize(end - start);
        var fromDir = MathX.SafeNormalize(dF + forward * 0.5f);
        var toDir = -MathX.SafeNormalize(dT - forward * 0.5f);

        if (m_MetaSpaceShip == null)
        {
            OnSpaceshipMoved();
            return;
        }
        var rotation = forward.LengthSquared() > 0f ? MathX.LookRotation(forward) : Quaternion.Identity;
        var ship = World.Instantiate(m_MetaSpaceShip, start, rotation).GetComponent<MetaSpaceShip>();
        if (ship == null)
        {
            Log.Error("[GameManager] Planet-map ship template " + m_MetaSpaceShip.AssetPath + " has no MetaSpaceShip");
            OnSpaceshipMoved();
            return;
        }
        ship.Play(m_ToMetaPlanet, start, end, fromDir, toDir, OnSpaceshipMoved);
    }

    public void OnSpaceshipMoved()
    {
        if (!m_MetaView.IsAlive()) m_MetaView = MetaView.Instance;
        if (m_MetaView.IsAlive()) m_MetaView!.PlayLoading();
        else LoadLevel();
    }
}
