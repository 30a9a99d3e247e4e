/*
 * Exercises the car shop through its own controls and compares three views of the same state: the
 * entries on screen, the stored preferences and the dialogs. ShopHarness opens the shop,
 * optionally after seeding the preferences, and Tap and Yes play the player's choice and
 * confirmation. A tap only opens a dialog; coins, ownership and selection change at the
 * confirmation. The later classes check the preview pictures by projecting each car through its
 * camera, and the sideways shift of the list.
 */
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Shop;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Services.Input;
using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Shop;

/// <summary>The car shop of the shipped scene: its list, purchases, choices and the dialogs, headless.</summary>
public class CarShopTests
{
    [Fact]
    public void A_first_run_shows_1000_coins_and_car_0_bought_and_selected_with_every_other_car_locked()
    {
        var shop = new ShopHarness();
        var cars = shop.Game.Controller.Skins!.AvailableCars;

        Assert.Equal("$1000", shop.Balance);
        Assert.Equal(1, shop.Preferences.GetInt(PreferenceKeys.FirstTime, 0));
        // One entry for each car of the roster, so indexes into both lists go together.
        Assert.Equal(cars.Count, shop.Shop.SCI.Count);
        Assert.Equal("selected", shop.State(0));
        // Starts at 1, because car 0 is owned from the first run on.
        for (int i = 1; i < cars.Count; i++) Assert.Equal("buy", shop.State(i));
        Assert.Equal(1, shop.Preferences.GetInt(PreferenceKeys.CarBought(0), 0));
        // The list starts at its left end, and nothing logged an error while it was built.
        Assert.Equal(0f, shop.Shop.scrollView!.HorizontalNormalizedPosition);
        Assert.Empty(shop.Game.Errors);
    }

    [Fact]
    public void Entry_i_is_car_i_with_its_price_written_after_the_number_and_its_name()
    {
        var shop = new ShopHarness();
        var cars = shop.Game.Controller.Skins!.AvailableCars;
        for (int i = 0; i < cars.Count; i++)
        {
            var entry = shop.Entry(i);
            Assert.Equal(i, entry.CarID);
            Assert.Equal(cars[i].price, entry.Price);
            // The dollar sign follows the price here, while the balance puts it in front.
            Assert.Equal(cars[i].price + "$", entry.tmpCarPrice!.Value);
            Assert.Equal(cars[i].name, entry.CarName!.Value);
            // The cards stand in the list in car order.
            Assert.Same(shop.Shop.scrollContent, entry.Transform.Parent);
            // The sibling index sets a card's place in the list, so it has to equal the car's
            // number.
            Assert.Equal(i, entry.Transform.SiblingIndex);
        }
        Assert.Equal("500$", shop.Entry(1).tmpCarPrice!.Value);
    }

    [Theory]
    [InlineData(0, true)]   // the balance is exactly the price
    [InlineData(-1, false)] // one coin short
    [InlineData(700, true)]
    public void A_locked_car_is_bought_when_the_balance_covers_its_price(int coinsOverPrice, bool buys)
    {
        var shop = new ShopHarness();
        // Read from the entry, so the test holds when the car's price changes.
        int price = shop.Entry(2).Price;
        shop.Preferences.SetInt(PreferenceKeys.Coins, price + coinsOverPrice);
        // The coins were changed in the store directly, so the shown balance has to be brought up
        // to date by hand.
        shop.Shop.updateCoinsUI();

        shop.Tap(2);
        // Exactly one of the two dialogs opens: the question when the coins suffice, otherwise the
        // message.
        Assert.Equal(buys, shop.QuestionShown);
        Assert.Equal(!buys, shop.NotEnoughShown);
        if (!buys)
        {
            // Nothing is recorded: no question to confirm, no coins taken, the car stays locked.
            Assert.Equal(0, shop.Shop.ClickedCarID);
            Assert.Equal(0, shop.Shop.ClickedCarPrice);
            // The only case that is refused is the one a single coin short, so the balance is
            // still the price less one.
            Assert.Equal(price - 1, shop.Coins);
            Assert.Equal("buy", shop.State(2));
            return;
        }

        shop.Yes();
        // Paying takes exactly the price: with 700 coins above it, 700 are left.
        Assert.Equal(coinsOverPrice, shop.Coins);
        Assert.Equal("$" + coinsOverPrice, shop.Balance);
        Assert.Equal(1, shop.Preferences.GetInt(PreferenceKeys.CarBought(2), 0));
        // Buying also selects the car, so car 0 falls back to "select" without a further tap.
        Assert.Equal(2, shop.Preferences.GetInt(PreferenceKeys.CurrentSelectedCar, 0));
        Assert.Equal(("select", "selected"), (shop.State(0), shop.State(2)));
        Assert.False(shop.Shop.DialogueBox!.ActiveSelf);
    }

    [Fact]
    public void Confirming_a_bought_car_changes_no_coins_and_the_old_choice_shows_select_again()
    {
        // Car 3 starts out owned and selected, which makes car 0 an owned car that is not the
        // current choice.
        var shop = new ShopHarness(before: ShopHarness.Seeded(p => { p.SetInt(PreferenceKeys.CarBought(3), 1); p.SetInt(PreferenceKeys.CurrentSelectedCar, 3); }));
        Assert.Equal(("select", "selected"), (shop.State(0), shop.State(3)));
        int coins = shop.Coins;

        shop.Tap(0);
        Assert.True(shop.QuestionShown);
        Assert.Equal("Race in the " + shop.Game.Controller.Skins!.AvailableCars[0].name + "?", shop.Shop.ConfirmQuestion!.Value);
        shop.Yes();

        Assert.Equal(coins, shop.Coins);
        Assert.Equal(("selected", "select"), (shop.State(0), shop.State(3)));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, shop.Preferences.GetInt(PreferenceKeys.CurrentSelectedCar, -1));
        // The static field has to follow the stored choice.
        Assert.Equal(0, CarShopScript.CurrentSelectedCar);
    }

    [Fact]
    public void Saying_no_to_the_question_records_nothing_and_a_tap_alone_changes_no_entry()
    {
        var shop = new ShopHarness();
        // The first tap only asks; the entry's state must not change before an answer.
        shop.Tap(1);
        Assert.Equal("buy", shop.State(1));
        shop.Click(ShopHarness.Screen + "/Dialog/Card/Confirm/NoButton");
        Assert.False(shop.Shop.DialogueBox!.ActiveSelf);
        // Compared as one tuple, so a failure shows coins, ownership and entry state together.
        Assert.Equal((1000, 0, "buy"), (shop.Coins, shop.Preferences.GetInt(PreferenceKeys.CarBought(1), 0), shop.State(1)));
    }

    [Fact]
    public void Car_0_is_written_as_bought_on_every_build_even_when_the_store_said_0()
    {
        // FirstTime is set, so the shop takes this for a returning player and keeps the 50 coins
        // and the 0 for car 0.
        var shop = new ShopHarness(before: p => { p.SetInt(PreferenceKeys.FirstTime, 1); p.SetInt(PreferenceKeys.Coins, 50); p.SetInt(PreferenceKeys.CarBought(0), 0); });
        // The build read the 0 and left car 0 locked, but car 0's key is 1 from now on (and at the next build).
        Assert.Equal(1, shop.Preferences.GetInt(PreferenceKeys.CarBought(0), 0));
        Assert.Equal("$50", shop.Balance);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-4)]
    public void A_bought_flag_other_than_0_or_1_leaves_the_entry_inert(int flag)
    {
        // Only 0 and 1 are understood as flags. Any other value sets up neither buying nor
        // selecting for the entry.
        var shop = new ShopHarness(before: ShopHarness.Seeded(p => p.SetInt(PreferenceKeys.CarBought(4), flag)));
        // The template's own state stands (its buy control), and a tap opens nothing.
        Assert.Equal("buy", shop.State(4));
        // The buy control is visible but has nothing to do, so the dialog stays closed and the
        // coins stay at 1000.
        shop.Tap(4);
        Assert.False(shop.Shop.DialogueBox!.ActiveSelf);
        Assert.Equal(1000, shop.Coins);
    }

    [Fact]
    public void Every_preview_is_on_layer_5_down_to_its_deepest_child_and_sized_to_fit_its_card()
    {
        var shop = new ShopHarness();
        var cars = shop.Game.Controller.Skins!.AvailableCars;
        for (int i = 0; i < cars.Count; i++)
        {
            var holder = shop.Entry(i).CarParent!;
            // Exactly one preview per card: a second would be drawn on top of the first.
            Assert.Equal(1, holder.ChildCount);
            var preview = holder.GetChild(0)!.GameObject;
            // The whole tree is listed because a layer belongs to each object separately. A child
            // left on another layer would be missing from the preview camera's picture.
            var all = ShopHarness.Tree(preview).ToList();
            // Guards the check below, which would pass without meaning on a nearly empty tree.
            Assert.True(all.Count > 5, $"car {i}'s preview has only {all.Count} objects");
            Assert.All(all, go => Assert.Equal(RenderLayers.ShopPreview, go.Layer));
            // The size comes from the car's own template, so each car can have its own scale.
            Assert.Equal(cars[i].CarTemplate!.GetComponent<CarPlayerScript>()!.carShopSize, preview.Transform.LocalScale);
            Assert.Equal(System.Numerics.Vector3.Zero, preview.Transform.LocalEulerAngles);
        }
    }

    [Fact]
    public void Each_card_has_its_own_preview_camera_that_draws_only_the_preview_layer_into_its_own_picture()
    {
        var shop = new ShopHarness();
        var count = shop.Shop.SCI.Count;
        // Collects the texture numbers; a set drops duplicates, so its count shows whether two
        // cards share a picture.
        var textures = new HashSet<int>();
        for (int i = 0; i < count; i++)
        {
            var stage = shop.Entry(i).GetComponent<ShopPreviewStage>()!;
            // The mask holds the preview layer alone, so the camera sees nothing of the race or
            // the menus.
            Assert.Equal(RenderLayers.MaskOf(RenderLayers.ShopPreview), stage.PreviewCamera!.CullingMask);
            // The camera draws into the same texture that the card shows.
            Assert.Equal(stage.PreviewCamera.TargetTexture, stage.View!.TextureId);
            textures.Add(stage.View.TextureId);
            // Another card's car is far outside this camera's view.
            if (i > 0)
            {
                var neighbour = shop.Entry(i - 1).CarParent!.Position;
                // All previews share one layer, so only distance keeps a neighbour's car out of
                // the picture.
                Assert.True(System.Numerics.Vector3.Distance(neighbour, shop.Entry(i).CarParent!.Position) >= 30f);
            }
        }
        // As many different textures as cards means that none is shared.
        Assert.Equal(count, textures.Count);
        // No camera of the race or the menus draws a layer-5 object that stands within its view.
        Assert.DoesNotContain(textures, t => t == 1);
    }

    [Fact]
    public void A_balance_that_fell_between_the_tap_and_the_confirmation_shows_the_message_and_records_nothing()
    {
        var shop = new ShopHarness();
        shop.Tap(3); // 2000$ against 1000 coins: not enough
        Assert.True(shop.NotEnoughShown);
        shop.Click(ShopHarness.Screen + "/Dialog/Card/NotEnoughCoins/OkButton");

        shop.Preferences.SetInt(PreferenceKeys.Coins, 600);
        shop.Tap(1); // 500$: the question opens
        Assert.True(shop.QuestionShown);
        // Coins are spent elsewhere before the player confirms.
        shop.Preferences.SetInt(PreferenceKeys.Coins, 499);
        // The price is checked against the coins again at the confirmation: 499 does not cover
        // 500, so the purchase is refused although the question was open.
        shop.Yes();

        Assert.Equal(499, shop.Coins);
        Assert.Equal(0, shop.Preferences.GetInt(PreferenceKeys.CarBought(1), 0));
        Assert.Equal(("selected", "buy"), (shop.State(0), shop.State(1)));
        Assert.True(shop.NotEnoughShown);
        // The question gives way to the message; the two are not shown together.
        Assert.False(shop.Shop.Dialogue_SelectCurentCar!.ActiveSelf);
        // The default is -1, so the 0 read here is the stored earlier choice.
        Assert.Equal(0, shop.Preferences.GetInt(PreferenceKeys.CurrentSelectedCar, -1));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_stored_car_that_names_no_car_is_shown_as_car_0_with_one_warning_and_the_next_confirmation_mends_it(int stored)
    {
        // None of these numbers is a valid index, so the shop has to fall back to car 0 for
        // display.
        var shop = new ShopHarness(before: ShopHarness.Seeded(p => p.SetInt(PreferenceKeys.CurrentSelectedCar, stored)));
        Assert.Equal("selected", shop.State(0));
        // Single demands one matching warning: none or a repeated one fails the test.
        Assert.Single(shop.Game.Log.LinesAt(LogLevel.Warning), l => l.Message.Contains("selected car " + stored));
        Assert.Empty(shop.Game.Errors);

        // Car 1 costs 500 of the 1000 coins, so the confirmation buys and selects it and writes a
        // valid number over the bad one.
        shop.Tap(1);
        shop.Yes();
        Assert.Equal(1, shop.Preferences.GetInt(PreferenceKeys.CurrentSelectedCar, -1));
        Assert.Equal(("select", "selected"), (shop.State(0), shop.State(1)));
    }

    [Fact]
    public void The_back_key_and_the_close_control_leave_the_shop_for_the_menu()
    {
        var shop = new ShopHarness();
        var screen = shop.Game.Find(ShopHarness.Screen);
        Assert.True(screen.ActiveSelf);
        // Shop and menu take turns: one is active while the other is off.
        Assert.False(shop.Game.Find(ScenePaths.MainMenu).ActiveSelf);

        shop.Game.Input.Tap(Key.Escape);
        shop.Game.Frame();
        Assert.False(screen.ActiveSelf);
        Assert.True(shop.Game.Find(ScenePaths.MainMenu).ActiveSelf);
        // Back on the menu, the back key asks whether to quit again.
        shop.Game.Frame();
        shop.Game.Input.Tap(Key.Escape);
        shop.Game.Frame();
        Assert.True(shop.Game.Find(ScenePaths.QuitDialog).ActiveSelf);
        // Closes the quit question first, so that the shop can be opened from the menu again.
        shop.Click(ScenePaths.StayButton);

        shop.Click(ScenePaths.ShopButton);
        Assert.True(screen.ActiveSelf);
        shop.Click(ShopHarness.Screen + "/CloseButton");
        Assert.False(screen.ActiveSelf);
        Assert.True(shop.Game.Find(ScenePaths.MainMenu).ActiveSelf);
    }

    [Fact]
    public void While_a_dialog_is_open_the_list_behind_it_takes_no_clicks_wheel_or_keys()
    {
        var shop = new ShopHarness();
        // Needed for its Refresh, which brings the screen rectangles up to date before one is
        // read.
        var ui = shop.Game.Systems.Ui;
        var view = shop.Shop.scrollView!;
        shop.Tap(1);
        Assert.True(shop.QuestionShown);
        ui.Refresh();

        // A real press on car 2's buy control, behind the dim of the dialog, reaches nothing.
        var buy = shop.Entry(2).Button_Buy!.GetComponent<Button>()!.ScreenRect.Center;
        // Uses the pointer itself, because only a press at a screen position goes through the test
        // of what lies on top.
        shop.Game.Input.MovePointer(buy);
        shop.Game.Input.SetPointer(true);
        shop.Game.Frame();
        shop.Game.Input.SetPointer(false);
        shop.Game.Frame();
        // A press that got through would have changed this from 1 to 2.
        Assert.Equal(1, shop.Shop.ClickedCarID);
        shop.Game.Input.Wheel(-3);
        shop.Game.Frame();
        shop.Game.Input.Tap(Key.PageRight);
        shop.Game.Frame();
        // Neither wheel nor key has moved the list from its left end.
        Assert.Equal(0f, view.HorizontalNormalizedPosition);

        // With the dialog closed the same inputs reach the list.
        shop.Click(ShopHarness.Screen + "/Dialog/Card/CloseButton");
        shop.Game.Input.Wheel(-3);
        shop.Game.Frame();
        Assert.True(view.HorizontalNormalizedPosition > 0f);
        // Kept so that the key press is measured from where the wheel left the list, not from the
        // left end.
        float wheeled = view.HorizontalNormalizedPosition;
        shop.Game.Input.Tap(Key.PageRight);
        shop.Game.Frame();
        Assert.True(view.HorizontalNormalizedPosition > wheeled);
    }

    [Fact]
    public void The_list_scrolls_from_its_left_end_to_its_right_end_by_its_arrow_controls()
    {
        var shop = new ShopHarness();
        var view = shop.Shop.scrollView!;
        var ui = shop.Game.Systems.Ui;
        // The last car's button serves as the probe: out of view at the left end, in view at the
        // right end.
        var last = shop.Entry(shop.Shop.SCI.Count - 1).Button_Buy!.GetComponent<Button>()!;
        ui.Refresh();
        Assert.False(view.ScreenRect.Contains(last.ScreenRect.Center));
        // Four clicks are enough to cover the list, and the position ends at exactly 1 instead of
        // running past it.
        for (int i = 0; i < 4; i++) shop.Click(ShopHarness.Screen + "/ScrollRight");
        Assert.Equal(1f, view.HorizontalNormalizedPosition);
        ui.Refresh();
        Assert.True(view.ScreenRect.Contains(last.ScreenRect.Center));
        // The way back has to end at exactly 0 in the same number of clicks.
        for (int i = 0; i < 4; i++) shop.Click(ShopHarness.Screen + "/ScrollLeft");
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
    }
}

/// <summary>The previews' framing: every car of the roster is seen whole by its card's camera, whichever way its turntable has turned.</summary>
public class ShopPreviewFramingTests
{
    /// <summary>
    /// Works out on the CPU where each car would appear: corners go from mesh space to world space,
    /// then through the card's camera to picture coordinates, where -1 and 1 are the edges.
    /// </summary>
    [Fact]
    public void Every_car_stays_inside_its_cards_picture_all_the_way_round_and_fills_a_good_part_of_it()
    {
        var shop = new ShopHarness();
        for (int i = 0; i < shop.Shop.SCI.Count; i++)
        {
            var stage = shop.Entry(i).GetComponent<ShopPreviewStage>()!;
            var camera = stage.PreviewCamera!;
            var eye = camera.Transform.Position;
            // CreateLookAt wants a target point and not a direction, so the camera's forward
            // vector is added to its position.
            var view = System.Numerics.Matrix4x4.CreateLookAt(eye, eye + camera.Transform.Forward, camera.Transform.Up);
            // The field of view is held in degrees and needed in radians; the aspect ratio is that
            // of the texture and not of the window.
            var projection = System.Numerics.Matrix4x4.CreatePerspectiveFieldOfView(
                camera.FieldOfView * MathF.PI / 180f, camera.TextureWidth / (float)camera.TextureHeight, camera.NearClip, camera.FarClip);
            var preview = shop.Entry(i).CarParent!.GetChild(0)!.GameObject;
            float widest = 0f;
            // 24 positions, 15 degrees apart, cover a full turn.
            for (int angle = 0; angle < 360; angle += 15)
            {
                // Turned by hand without running a frame, so the angle is exactly the one being
                // checked.
                stage.Turntable!.LocalEulerAngles = new System.Numerics.Vector3(0f, angle, 0f);
                // Each bound starts at the opposite edge, so corners inside the picture push it
                // outwards to the car's real extent.
                float left = 1f, right = -1f, top = -1f, bottom = 1f;
                foreach (var go in ShopHarness.Tree(preview))
                {
                    // Objects that only group others draw nothing and would distort the bounds.
                    if (go.GetComponent<Renderer>() is null) continue;
                    // Every mesh lies inside its unit cube: its corners bound what it draws.
                    foreach (var corner in Corners)
                    {
                        var world = System.Numerics.Vector3.Transform(corner, go.Transform.WorldMatrix);
                        // System.Numerics multiplies row vectors from the left, so view comes
                        // before projection in the product.
                        var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(world, 1f), view * projection);
                        // Dividing by W gives the perspective: the same offset counts for less the
                        // farther away it is.
                        float x = clip.X / clip.W, y = clip.Y / clip.W;
                        (left, right, bottom, top) = (MathF.Min(left, x), MathF.Max(right, x), MathF.Min(bottom, y), MathF.Max(top, y));
                    }
                }
                // The picture is 2 units wide, so a limit of 0.98 keeps a margin of one hundredth
                // of its width at each side.
                Assert.True(left > -0.98f && right < 0.98f && bottom > -0.98f && top < 0.98f,
                    $"car {i} at {angle} degrees reaches out of its picture: x {left:F2}..{right:F2}, y {bottom:F2}..{top:F2}");
                widest = MathF.Max(widest, right - left);
            }
            // Out of a width of 2, 0.8 is 40 percent. Only the widest angle counts, since a car
            // seen end-on is naturally narrow.
            Assert.True(widest > 0.8f, $"car {i} fills only {widest / 2:P0} of its picture's width at its widest");
        }
    }

    /// <summary>
    /// The eight corners of a cube with side 1 around the origin, in mesh space; the world matrix
    /// brings in each part's size and place.
    /// </summary>
    private static readonly System.Numerics.Vector3[] Corners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    ];
}

/// <summary>The list's rectangle can be shifted sideways by scene controls.</summary>
public class ShopRectTests
{
    [Theory]
    [InlineData(25f)]
    [InlineData(-40.5f)]
    public void Shifting_the_list_rectangle_moves_it_along_its_horizontal_axis_only(float x)
    {
        var shop = new ShopHarness();
        var rect = shop.Shop.scrollViewRect!;
        // Vectors are value types, so this copy keeps the old position when the rectangle moves.
        var before = rect.LocalPosition;
        var drawnBefore = shop.Shop.scrollView!.ScreenRect;
        shop.Shop.AddscrollViewRectWidth(x);
        Assert.Equal(new System.Numerics.Vector3(before.X + x, before.Y, before.Z), rect.LocalPosition);
        // The drawn rectangle is worked out from the layout, so it is refreshed before it is read
        // again.
        shop.Game.Systems.Ui.Refresh();
        var drawn = shop.Shop.scrollView.ScreenRect;
        // In a 1280x720 window one reference pixel is one window pixel; the size stays.
        Assert.Equal(drawnBefore.X + x, drawn.X, 3);
        // Width, height and vertical position must match exactly; only the horizontal position may
        // differ.
        Assert.Equal((drawnBefore.Width, drawnBefore.Height, drawnBefore.Y), (drawn.Width, drawn.Height, drawn.Y));
    }
}
