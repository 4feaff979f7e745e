/*
 * Turns a table of shopper looks into customer templates and files the list under one folder name.
 * BuildAndFile creates the voice clips and orders the templates share, then calls Build for each
 * look. Build puts the collider, agent and walk cycle on a root, adds the figure, stack point,
 * payment object and stock bubble beneath it, and hands those references to the Customer
 * component. Positions are local to a root at floor level with +Z in front; a look's height scales
 * the main vertical measures, while widths and the head keep one size.
 */
using static GizmoCorner.Game.Scenes.Parts;
using System.Numerics;
using GizmoCorner.Engine.Animation;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>
/// Picks the branch in BuildHair, which has no default: a new value without a case there gives a
/// bald customer and no error.
/// </summary>
public enum Hairdo { Short, Long, Bun, Cap }

/// <summary>One kind of shopper: clothes and hair, how much it buys, how it pays, whether it speaks.</summary>
public sealed record CustomerLook(
    string Name, string Skin, string Hair, Hairdo Hairdo, string Shirt, string Trousers, string Shoes,
    int OrderSize, bool PaysByCard, bool Speaks, float Height = 1f, string? Extra = null);

/// <summary>
/// The customers, built from primitives as people: legs and arms on hip and shoulder pivots named as the
/// walk cycle expects, a body that bobs, a head with hair. Each template carries its order, its payment
/// object (a note tagged "Cash" or a card tagged "Card", hidden until the last scan) and its voice.
/// The set is filed under <see cref="Folder"/> for the customer spawner to load.
/// </summary>
public static class CustomerTemplates
{
    public const string Folder = "Customers";
    public const string CashTag = "Cash";
    public const string CardTag = "Card";
    public const string HelloClip = "voice hello";
    public const string ThanksClip = "voice thanks";
    public const string StockBubbleName = "StockBubble";
    public const string StockBubbleText = "waiting for stock";

    public const float WalkSpeed = 1.6f;
    public const float AgentRadius = 0.28f;
    public const float StoppingDistance = 0.05f;

    /// <summary>
    /// Extra has two readers: BuildFigure compares it with "backpack" and "glasses", and BuildHair
    /// takes it as a colour when the hairdo is Cap. A word neither expects is ignored on the other
    /// hairdos.
    /// </summary>
    public static readonly IReadOnlyList<CustomerLook> Looks = new CustomerLook[]
    {
        new("Ava", "#f1c27d", "#5a3825", Hairdo.Long, "#ff6b6b", "#3a5a8c", "#f4f4f4", 2, PaysByCard: false, Speaks: true),
        new("Ben", "#c68642", "#1f1a17", Hairdo.Short, "#2ecc71", "#b59b6b", "#3b2f2a", 1, PaysByCard: true, Speaks: false, 1.04f),
        new("Chloe", "#ffdbac", "#e8c66a", Hairdo.Bun, "#8e5cf5", "#4d4d5c", "#2b2b2b", 3, PaysByCard: true, Speaks: true, 0.97f),
        new("Dev", "#8d5524", "#15120f", Hairdo.Short, "#ff9f1c", "#2c2f3a", "#e74c3c", 4, PaysByCard: false, Speaks: false, 1.06f, Extra: "backpack"),
        new("Eli", "#e0ac69", "#a8432a", Hairdo.Cap, "#1abc9c", "#22325a", "#f4f4f4", 2, PaysByCard: true, Speaks: true, 1f, Extra: "#e74c3c"),
        new("Rosa", "#f1c27d", "#d0d0d0", Hairdo.Bun, "#f78fb3", "#c8b89a", "#6b4f3a", 1, PaysByCard: false, Speaks: true, 0.93f, Extra: "glasses"),
    };

    /// <summary>
    /// These materials are created once and handed to every customer that needs them, unlike the
    /// clothes, skin and hair, which get new ones in each BuildFigure call.
    /// </summary>
    private static readonly Material Dark = new(Color.Hex("#1b1b22"), "CustomerEyes");
    private static readonly Material NoteGreen = new(Color.Hex("#5fbf6a"), "CashNote");
    private static readonly Material NotePrint = new(Color.Hex("#2f7d3a"), "CashNotePrint");
    private static readonly Material CardBlue = new(Color.Hex("#1e50ff"), "Card");
    private static readonly Material CardChip = new(Color.Hex("#ffcc33"), "CardChip") { Emission = 0.2f };
    private static readonly Material GlassFrame = new(Color.Hex("#222222"), "GlassesFrame");
    private static readonly Material BubbleWhite = new(Color.Hex("#ffffff"), "StockBubble") { Emission = 0.6f };
    private static readonly Material BubbleRim = new(Color.Hex("#ff9f1c"), "StockBubbleRim") { Emission = 0.4f };

    /// <summary>Builds every look and files the templates under <see cref="Folder"/>.</summary>
    public static List<SceneObject> BuildAndFile(int customerLayer, int paymentLayer)
    {
        var hello = new AudioClip(HelloClip, 0.7f);
        var thanks = new AudioClip(ThanksClip, 0.7f);
        // Keyed by order size, so looks that buy the same amount share an order: the six looks
        // have sizes 2, 1, 3, 4, 2, 1 and need only four. Changing the order of one template
        // therefore concerns its partner too.
        var orders = new Dictionary<int, CustomerOrderScriptable>();
        var list = new List<SceneObject>();
        foreach (var look in Looks)
        {
            if (!orders.TryGetValue(look.OrderSize, out var order))
                orders[look.OrderSize] = order = new CustomerOrderScriptable { totalOrderAmt = look.OrderSize };
            list.Add(Build(look, order, customerLayer, paymentLayer, hello, thanks));
        }
        // Filed in one call once every look is built, in the order of Looks; the caller receives
        // the same list.
        ResourceFolders.SetFolder(Folder, list);
        return list;
    }

    /// <summary>
    /// Assembles one template without filing it. The order and clips come from the caller so that
    /// templates can share them. The root is returned active, with its payment object and stock
    /// bubble switched off.
    /// </summary>
    public static SceneObject Build(CustomerLook look, CustomerOrderScriptable order, int customerLayer, int paymentLayer,
        AudioClip hello, AudioClip thanks)
    {
        var root = new SceneObject("Customer " + look.Name) { Tag = "Customer", Layer = customerLayer };
        float s = look.Height;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.26f;
        capsule.Height = 1.7f * s;
        // Half the capsule's height, which keeps its lower end at floor level for any look: at
        // height 1.06 it is 1.802 tall and centred at 0.901. Change both factors together.
        capsule.Center = new Vector3(0f, 0.85f * s, 0f);

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = WalkSpeed;
        agent.AngularSpeed = 420f;
        agent.Acceleration = 6f;
        agent.StoppingDistance = StoppingDistance;
        // Slightly wider than the capsule's radius of 0.26, so a path that clears the agent also
        // clears the collider. Neither grows with the look's height.
        agent.Radius = AgentRadius;

        var animator = root.AddComponent<Animator>();
        var walk = root.AddComponent<WalkCycle>();
        walk.Animator = animator;
        walk.SwingAngle = 28f;
        walk.StepsPerSecond = 1.9f;
        walk.BobHeight = 0.03f;

        BuildFigure(root, look, s);

        var stack = new SceneObject("ItemStackPoint", root.Node);
        // Chest height and 0.28 forward, well ahead of the torso's front at 0.125, so the stack
        // starts outside the body.
        stack.Node.LocalPosition = new Vector3(0f, 1.0f * s, 0.28f);

        // A card and a note both end up in the customer's cash field, so the object's tag, not the
        // field, tells which way this customer pays.
        var payment = look.PaysByCard ? BuildCard(root, paymentLayer, s) : BuildNote(root, paymentLayer, s);
        payment.SetActive(false);

        var customer = root.AddComponent<Customer>();
        customer.stockBubble = BuildStockBubble(root, s);
        // The same animator the walk cycle was given above; the two must keep sharing one.
        customer.anim = animator;
        customer._customerOrder = order;
        customer.itemStackPoint = stack.Node;
        customer.cash = payment;
        customer.haveResponse = look.Speaks;
        if (look.Speaks)
        {
            // Hello goes in before thanks, and this order is part of the list's contents. A look
            // that doesn't speak gets neither clip, matching its haveResponse of false.
            customer._clips.Add(hello);
            customer._clips.Add(thanks);
        }
        return root;
    }

    // ---- the figure ----

    private static void BuildFigure(SceneObject root, CustomerLook look, float s)
    {
        var skin = Mat(look.Skin);
        var shirt = Mat(look.Shirt);
        var trousers = Mat(look.Trousers);
        var shoes = Mat(look.Shoes);
        var hair = Mat(look.Hair);

        // Serves as both the height of the leg pivots and the length of the legs, so they end
        // exactly at the floor whatever the look's height.
        float hip = 0.9f * s;
        for (int side = -1; side <= 1; side += 2)
        {
            // The legs hang from the root, so the body's bob never lifts the feet off the floor.
            var leg = new SceneObject(side < 0 ? "LeftLeg" : "RightLeg", root.Node);
            leg.Node.LocalPosition = new Vector3(0.1f * side, hip, 0f);
            // Centred half its length below the pivot, so the leg swings from its top end and not
            // about its middle.
            Part(leg, "Thigh", Primitive.Box, new Vector3(0f, -hip / 2f, 0f), new Vector3(0.15f, hip, 0.17f), trousers);
            // The centre lies half the shoe's 0.09 height above the leg's end, which puts the sole
            // at floor level; the forward shift makes the toe stick out further than the heel.
            Part(leg, "Shoe", Primitive.Box, new Vector3(0f, -hip + 0.045f, 0.035f), new Vector3(0.16f, 0.09f, 0.27f), shoes);
        }

        var body = new SceneObject("Body", root.Node);
        // Sinks the torso 0.04 into the legs, more than the walk's BobHeight of 0.03, so the bob
        // opens no gap at the hips. Keep this overlap larger if the bob grows.
        float waist = hip - 0.04f;
        Part(body, "Torso", Primitive.Box, new Vector3(0f, waist + 0.3f * s, 0f), new Vector3(0.44f, 0.6f * s, 0.25f), shirt);
        Part(body, "Belt", Primitive.Box, new Vector3(0f, waist + 0.03f, 0f), new Vector3(0.45f, 0.06f, 0.26f), trousers);
        // A little below the torso's top, so neck and arms start inside the shirt. At height 1 the
        // waist is at 0.86, the torso ends at 1.46 and the shoulder is at 1.42.
        float shoulder = waist + 0.56f * s;
        Part(body, "Neck", Primitive.Cylinder, new Vector3(0f, shoulder + 0.05f, 0f), new Vector3(0.11f, 0.1f, 0.11f), skin);

        for (int side = -1; side <= 1; side += 2)
        {
            var arm = new SceneObject(side < 0 ? "LeftArm" : "RightArm", body.Node);
            // The torso reaches 0.22 to each side and the sleeve 0.055 from its centre, so 0.28
            // leaves 0.005 between them and the arm can swing without cutting into the shirt.
            arm.Node.LocalPosition = new Vector3(0.28f * side, shoulder - 0.05f, 0f);
            Part(arm, "Sleeve", Primitive.Box, new Vector3(0f, -0.27f * s, 0f), new Vector3(0.11f, 0.54f * s, 0.12f), shirt);
            Part(arm, "Hand", Primitive.Sphere, new Vector3(0f, -0.58f * s, 0f), new Vector3(0.11f, 0.11f, 0.11f), skin);
        }

        float headY = shoulder + 0.25f;
        // A child of the body, so it bobs along with the torso and arms. Face, hair and glasses
        // are placed relative to the head's centre and need no height factor.
        var head = new SceneObject("Head", body.Node);
        head.Node.LocalPosition = new Vector3(0f, headY, 0f);
        Part(head, "Face", Primitive.Sphere, Vector3.Zero, new Vector3(0.27f, 0.27f, 0.27f), skin);
        // The eye's centre is about 0.1335 from the head's centre and the face's radius is 0.135,
        // so roughly half of each eye shows. Resizing the face means moving the eyes.
        Part(head, "EyeL", Primitive.Sphere, new Vector3(-0.055f, 0.02f, 0.12f), new Vector3(0.04f, 0.04f, 0.04f), Dark);
        Part(head, "EyeR", Primitive.Sphere, new Vector3(0.055f, 0.02f, 0.12f), new Vector3(0.04f, 0.04f, 0.04f), Dark);
        Part(head, "Nose", Primitive.Box, new Vector3(0f, -0.02f, 0.135f), new Vector3(0.035f, 0.05f, 0.03f), skin);
        BuildHair(head, look, hair);

        // The backpack's front at -0.12 reaches just inside the torso's back at -0.125, so it
        // looks strapped on. A cap's colour matches neither word and adds nothing here.
        if (look.Extra == "backpack")
            Part(body, "Backpack", Primitive.Box, new Vector3(0f, waist + 0.35f * s, -0.19f), new Vector3(0.34f, 0.42f, 0.14f), Mat("#355c7d"));
        else if (look.Extra == "glasses")
        {
            Part(head, "GlassL", Primitive.Box, new Vector3(-0.055f, 0.02f, 0.135f), new Vector3(0.07f, 0.05f, 0.01f), GlassFrame);
            Part(head, "GlassR", Primitive.Box, new Vector3(0.055f, 0.02f, 0.135f), new Vector3(0.07f, 0.05f, 0.01f), GlassFrame);
        }
    }

    /// <summary>
    /// Each hair shape is shifted up and back from the face's centre, so it covers the crown and
    /// the back of the head but ends behind the front of the face. The Short hair reaches 0.125
    /// forward against the face's 0.135.
    /// </summary>
    private static void BuildHair(SceneObject head, CustomerLook look, Material hair)
    {
        switch (look.Hairdo)
        {
            case Hairdo.Short:
                Part(head, "Hair", Primitive.Sphere, new Vector3(0f, 0.05f, -0.015f), new Vector3(0.285f, 0.22f, 0.28f), hair);
                break;
            case Hairdo.Long:
                Part(head, "Hair", Primitive.Sphere, new Vector3(0f, 0.05f, -0.02f), new Vector3(0.29f, 0.24f, 0.29f), hair);
                Part(head, "HairBack", Primitive.Box, new Vector3(0f, -0.1f, -0.09f), new Vector3(0.28f, 0.3f, 0.1f), hair);
                break;
            case Hairdo.Bun:
                Part(head, "Hair", Primitive.Sphere, new Vector3(0f, 0.05f, -0.02f), new Vector3(0.285f, 0.22f, 0.285f), hair);
                Part(head, "Bun", Primitive.Sphere, new Vector3(0f, 0.14f, -0.1f), new Vector3(0.12f, 0.12f, 0.12f), hair);
                break;
            case Hairdo.Cap:
                // The fallback colour applies only to a null Extra. Any other text is parsed as a
                // colour, so a cap can't be combined with the backpack or glasses.
                var cap = Mat(look.Extra ?? "#e74c3c");
                Part(head, "Hair", Primitive.Sphere, new Vector3(0f, 0.03f, -0.03f), new Vector3(0.28f, 0.2f, 0.27f), hair);
                // Spans 0.055 to 0.145 above the head's centre and so hides the top of the hair,
                // which ends at 0.13.
                Part(head, "Cap", Primitive.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.29f, 0.09f, 0.29f), cap);
                Part(head, "Peak", Primitive.Box, new Vector3(0f, 0.07f, 0.16f), new Vector3(0.22f, 0.02f, 0.12f), cap);
                break;
        }
    }

    /// <summary>A speech bubble over the head, hidden until the customer waits at an empty shelf.</summary>
    private static SceneObject BuildStockBubble(SceneObject root, float s)
    {
        var bubble = new SceneObject(StockBubbleName, root.Node);
        // Scales with the figure to stay over the head: at height 1 the face ends near 1.8 and the
        // tip of the bubble's tail hangs at about 1.87.
        bubble.Node.LocalPosition = new Vector3(0f, 2.05f * s, 0f);
        bubble.AddComponent<FaceCamera>();
        Part(bubble, "Rim", Primitive.Box, Vector3.Zero, new Vector3(0.86f, 0.22f, 0.02f), BubbleRim).CastShadows = false;
        // Smaller than the rim by 0.04 each way, leaving a border of 0.02. Its front lies at
        // 0.016, between the rim's at 0.01 and the text at 0.018; keep that order or one layer
        // hides the next.
        Part(bubble, "Card", Primitive.Box, new Vector3(0f, 0f, 0.006f), new Vector3(0.82f, 0.18f, 0.02f), BubbleWhite).CastShadows = false;
        var tail = Part(bubble, "Tail", Primitive.Box, new Vector3(0f, -0.12f, 0f), new Vector3(0.09f, 0.09f, 0.02f), BubbleRim);
        // The eighth turn stands the square on its corner; the lower half shows as a point and the
        // card covers what overlaps it.
        tail.Node.LocalRotation = MathX.Euler(0f, 0f, 45f);
        tail.CastShadows = false;
        Sign(bubble, "Text", StockBubbleText, new Vector3(0f, 0f, 0.018f), 0.085f, Color.Hex("#1b1b22"));
        bubble.SetActive(false);
        return bubble;
    }

    // ---- payment objects: held out at chest height over the desk, big enough to tap ----

    /// <summary>Held up towards the cashier (local +Z): tipped the other way, the cashier saw only an edge.</summary>
    private static readonly Quaternion HeldOut = MathX.Euler(60f, 0f, 0f);

    private static SceneObject BuildNote(SceneObject root, int layer, float s)
    {
        var note = new SceneObject("CashNote", root.Node) { Tag = CashTag, Layer = layer };
        note.Node.LocalPosition = new Vector3(0.12f, 1.12f * s, 0.42f);
        note.Node.LocalRotation = HeldOut;
        // Larger than the visible paper, 0.26 by 0.16 against 0.2 by 0.095, and ten times as
        // thick, so a tap slightly off the note still hits.
        note.AddComponent<BoxCollider>().Size = new Vector3(0.26f, 0.06f, 0.16f);
        Part(note, "Paper", Primitive.Box, Vector3.Zero, new Vector3(0.2f, 0.006f, 0.095f), NoteGreen);
        // Sunk 0.0005 into the paper and rising 0.0025 above it, so the two surfaces never
        // coincide; the sign sits higher still at 0.008.
        Part(note, "Band", Primitive.Box, new Vector3(0f, 0.004f, 0f), new Vector3(0.05f, 0.003f, 0.095f), NotePrint);
        // On the note's face, upright for the cashier.
        Sign(note, "Dollar", "$", new Vector3(0f, 0.008f, 0f), MathX.Euler(-90f, 0f, 0f), 0.06f, Color.White);
        return note;
    }

    /// <summary>
    /// Follows BuildNote in place and tilt, so both payments appear at the same spot. The card is
    /// smaller, so its collider is more than twice its width and depth.
    /// </summary>
    private static SceneObject BuildCard(SceneObject root, int layer, float s)
    {
        var card = new SceneObject("Card", root.Node) { Tag = CardTag, Layer = layer };
        card.Node.LocalPosition = new Vector3(0.12f, 1.12f * s, 0.42f);
        card.Node.LocalRotation = HeldOut;
        card.AddComponent<BoxCollider>().Size = new Vector3(0.18f, 0.06f, 0.13f);
        Part(card, "Plastic", Primitive.Box, Vector3.Zero, new Vector3(0.086f, 0.006f, 0.054f), CardBlue);
        Part(card, "Chip", Primitive.Box, new Vector3(-0.022f, 0.004f, 0.006f), new Vector3(0.016f, 0.003f, 0.013f), CardChip);
        return card;
    }

    // ---- helpers ----

    private static Material Mat(string hex) => new(Color.Hex(hex), "Customer " + hex);

}
