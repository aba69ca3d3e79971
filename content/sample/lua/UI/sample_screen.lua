-- What the sample's full screens share: a backdrop over the UI root with a title and a Back button,
-- and the small builders their rows use.
local M = {}

function M.color(r, g, b, a)
    return Color.FromBytes(r, g, b, a or 255)
end

-- a node over a rectangle given from the top-left of its parent; on a screen itself, from the top-left
-- of the design screen, which stays in the middle of a window of any shape
function M.place(name, parent, x, y, w, h)
    local within = nil
    if not UIBuild.CoversScreen(parent) then within = Rect(0, 0, 0, 0) end
    return UIBuild.Place(name, parent, Rect(x, y, w, h), within)
end

-- makes node draggable within area: a drag lifts a copy of picture (the node itself when nil),
-- centred on the pointer, that follows it and goes when the drag ends; the DragAndDrop component,
-- for the caller's settings
function M.draggable(node, area, picture)
    local drag = UIBuild.Add(node, 'DragAndDrop')
    drag.dragArea = area
    drag.keepOffset = false
    local ghost = nil
    drag.draggedObjectCreator = function(parent)
        ghost = UIUtil.InstantiateTrans((picture or node).Owner, parent, 'Dragged')
        ghost.Pivot = Vector2(0.5, 0.5)
        UIBuild.Add(ghost, 'UICanvasGroup').Alpha = 0.85
        return ghost
    end
    drag.endDragCallback = function()
        if ghost ~= nil then ghost.Owner:Destroy() ghost = nil end
    end
    return drag
end

-- a screen named name over the UI root, titled, whose Back button calls hide and then on_back;
-- nil when the scene has no UI manager
function M.open(name, title, hide, on_back)
    local manager = UIManager.Instance
    if manager == nil then return nil end
    local node = UIBuild.Stretch(name, manager:GetRoot(0))
    UIBuild.Image(node, M.color(24, 28, 44), true)
    UIBuild.Text(M.place('Title', node, 40, 20, 800, 60), title, 36, M.color(255, 220, 110), UIAlignment.MiddleLeft)
    local back = M.place('Back', node, 860, 20, 180, 60)
    UIBuild.Button(back, M.color(70, 110, 170), '返回 Back', 24, M.color(255, 255, 255))
    UIUtil.SetOnClickBTN(back, function()
        hide()
        if on_back then on_back() end
    end, nil)
    return node
end

return M
