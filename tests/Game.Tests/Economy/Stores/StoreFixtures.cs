/*
 * Builds the zones, stores and templates that the store tests run on, as JSON that is filled in
 * from a few parameters. Shelves are returned as text to be placed among a level's children, while
 * drop zones and holders are created directly in a running world. Templates for panels, models and
 * gauges are written first, because the zone or holder JSON refers to them by path. Spot positions
 * in the JSON and in SpotPosition follow the same rule, so the tests can compare the two.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Stores;

/// <summary>Stands for an output store's counter widget: remembers what the store last told it.</summary>
public sealed class StoreTestGaugeWidget : Behaviour, IGenerateCurrencyUI
{
    /// <summary>
    /// The recorded values are nullable so that null means the store has not made that call yet,
    /// which differs from a call with false or zero.
    /// </summary>
    public CurrencyData? Currency { get; private set; }
    public (int Count, int Max)? Counter { get; private set; }
    public bool? Shown { get; private set; }
    public float? Fill { get; private set; }
    public (bool Full, bool Golden)? FillColor { get; private set; }

    /// <summary>
    /// Each call overwrites the last one, so the tests see the latest state and not how often it
    /// was sent.
    /// </summary>
    public void InitCurrency(CurrencyData? _CurrencyData) => Currency = _CurrencyData;
    public void SetCurrency(int _Count, int _MaxCapacity) => Counter = (_Count, _MaxCapacity);
    public void SetEnabled(bool _Enable) => Shown = _Enable;
    public void SetFillAmount(float _Fill) => Fill = _Fill;
    public void RefreshFillColor(bool _IsFull, bool _IsGolden) => FillColor = (_IsFull, _IsGolden);
}

/// <summary>Scene nodes and templates of zones and holders, for an <see cref="EconomyWorld"/>.</summary>
public static class StoreFixtures
{
    /// <summary>Spots one unit apart along x, the zone 5 units north of the player.</summary>
    public static readonly Vector3 ZonePosition = new(0f, 0f, 5f);

    /// <summary>
    /// Must match the layout in Spots: spot 2 is at local (2, 0, 0), which gives (2, 0, 5) in the
    /// world.
    /// </summary>
    public static Vector3 SpotPosition(int i) => ZonePosition + new Vector3(i, 0f, 0f);

    /// <summary>
    /// Positions are relative to the zone node, as the spots are its children.
    /// </summary>
    private static string Spots(int count) =>
        string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{ "name": "S{{i}}", "position": [{{i}}, 0, 0] }"""));

    /// <summary>
    /// References must name the nodes made by Spots. An empty prefix gives "S0", and "Level/Shelf/"
    /// gives "Level/Shelf/S0".
    /// </summary>
    private static string SpotRefs(string prefix, int count) =>
        string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{ "ref": "{{prefix}}S{{i}}" }"""));

    /// <summary>
    /// The invariant culture keeps the decimal point; a culture with a decimal comma would turn one
    /// coordinate into two JSON numbers.
    /// </summary>
    private static string V(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");

    /// <summary>A shelf node for the level's children (its references go through "Level/").</summary>
    public static string ShelfNode(string name, int spots, string currency = "Wood") => $$"""
        {
          "name": "{{name}}",
          "position": {{V(ZonePosition)}},
          "components": [
            {
              "type": "CurrencyZone_Pickable",
              "m_SpotTrs": [ {{SpotRefs("Level/" + name + "/", spots)}} ],
              "m_ModelGo": { "ref": "Level/{{name}}/Model" },
              "m_SaveKey": "Shelf",
              "m_CurrencyType": { "asset": "Currencies/{{currency}}" }
            }
          ],
          "children": [ { "name": "Model" }, {{Spots(spots)}} ]
        }
        """;

    /// <summary>A drop zone made from a template, with a world panel.</summary>
    public static CurrencyZone_Dropable MakeDropZone(EconomyWorld w, int spots, bool enabled = true)
    {
        // The panel template has to exist before the zone is made, since the zone's JSON points to
        // it.
        WritePanel(w);
        var go = w.Make("DropZone", $$"""
            {
              "name": "DropZone",
              "position": {{V(ZonePosition)}},
              "components": [
                {
                  "type": "CurrencyZone_Dropable",
                  "m_SpotTrs": [ {{SpotRefs("", spots)}} ],
                  "m_ModelGo": { "ref": "Model" },
                  "m_SaveKey": "Drop",
                  "m_CurrencyType": { "asset": "Currencies/Wood" },
                  "m_Enabled": {{(enabled ? "true" : "false")}},
                  "m_CurrencyUIPrefab": { "asset": "Templates/Tests/Panel" },
                  "m_UILocalPos": [0, 2, 0],
                  "m_UIOffsets": [0, 0]
                }
              ],
              "children": [ { "name": "Model" }, {{Spots(spots)}} ]
            }
            """);
        return go.GetComponent<CurrencyZone_Dropable>()!;
    }

    /// <summary>The stores' panel: the shipped price panel.</summary>
    public static void WritePanel(EconomyWorld w)
    {
        // Copied first because the Panel template below is derived from it.
        w.Assets!.CopyFromRepo("Templates/BubbleSpots/BubblePricePanel.json");
        w.WriteTemplate("Panel", """{ "template": "Templates/BubbleSpots/BubblePricePanel", "name": "Panel" }""");
    }

    /// <summary>
    /// A holder template: <paramref name="kind"/> is "Pickable" or "Dropable"; one step place per count.
    /// </summary>
    public static Template HolderTemplate(EconomyWorld w, string kind, int[] stepCounts, string name = "Holder")
    {
        // The model, panel and gauge are written for both kinds, so either kind finds the assets
        // its fields name.
        w.WriteTemplate("Model", """{ "name": "Model" }""");
        WritePanel(w);
        w.WriteTemplate("Gauge", """{ "name": "Gauge", "components": [ { "type": "StoreTestGaugeWidget" } ] }""");
        // Step i points to the place "Pi" and takes its threshold from the array: { 1, 5 } gives
        // P0 with count 1 and P1 with count 5.
        string steps = string.Join(", ", stepCounts.Select((c, i) =>
            $$"""{ "m_CurrencyTransform": { "ref": "P{{i}}" }, "m_Count": {{c.ToString(CultureInfo.InvariantCulture)}} }"""));
        // Places are stacked one unit apart upwards, one for each step, with the same index as in
        // the references above.
        string places = string.Join(", ", stepCounts.Select((_, i) => $$"""{ "name": "P{{i}}", "position": [0, {{i}}, 0] }"""));
        // Any value other than "Pickable" gets the input store's fields. The same text also
        // completes the component's type name below, so it must be exactly one of the two names.
        string kindFields = kind == "Pickable"
            ? """ "m_GenerateCurrencyUIPrefab": { "asset": "Templates/Tests/Gauge" } """
            : """
              "m_CurrencyUIPrefab": { "asset": "Templates/Tests/Panel" },
              "m_AddDuration": 0.5,
              "m_AddCurve": { "keys": [[0, 0, 1, 1], [1, 1, 1, 1]] },
              "m_AddHeightCurve": { "keys": [[0, 0, 0, 0], [0.5, 1, 0, 0], [1, 0, 0, 0]] }
              """;
        return w.WriteTemplate(name, $$"""
            {
              "name": "{{name}}",
              "components": [
                {
                  "type": "HoldCurrencies_{{kind}}",
                  "m_CurrencyHolded": { "asset": "Currencies/Wood" },
                  "m_CurrencyPrefab": { "asset": "Templates/Tests/Model" },
                  "m_Steps": [ {{steps}} ],
                  "m_Duration": 0.5,
                  "m_AnimationCurve": { "keys": [[0, 0, 1, 1], [1, 1, 1, 1]] },
                  "m_UILocalPos": [0, 3, 0],
                  {{kindFields}}
                }
              ],
              "children": [ {{places}} ]
            }
            """);
    }

    /// <summary>
    /// T has to fit the kind the template was written for; otherwise GetComponent finds nothing and
    /// the caller gets null despite the return type. The parent matters to tests of saving, as its
    /// name is part of what a store's quantity is filed under.
    /// </summary>
    public static T MakeHolder<T>(EconomyWorld w, Template template, Transform? parent = null, Vector3? position = null)
        where T : HoldCurrencies
    {
        var go = w.World.Instantiate(template, position ?? ZonePosition, Quaternion.Identity, parent);
        return go.GetComponent<T>()!;
    }
}
