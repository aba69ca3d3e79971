-- The hot update: when the version answer offers a newer resource version, fetch its signed list
-- into a batch folder (the native side checks it first and refuses a version that is not newer),
-- download the changed files with a progress bar, move them into place with the list last (the
-- commit point), take the new location flags and restart into the new scripts.
-- A failure leaves every file in place as it was and offers a retry.
local M = {}

local window = require 'UI/window'
local rapidjson = require 'rapidjson'

local BATCH = 'update/'   -- the batch folder, under the writable data directory
local LIST = GameConst.RES_VERSION .. GameConst.RES_END
local SIGNATURE = LIST .. GameLogic.SIGNATURE_END

local screen = nil

local color = require('UI/kit').color

-- a centred text over a screen rectangle, inside a parent that covers the screen rectangle within (nil: the screen)
local function text(parent, name, x, y, w, h, content, size, c, within)
    return UIBuild.Text(UIBuild.Place(name, parent, Rect(x, y, w, h), within), content, size, c, UIAlignment.MiddleCenter)
end

-- whether the server offers a newer version than the one in use
function M.needed()
    local check = CheckVersion.Instance
    return check.info.need_hot and check.info.resversion > check:GetCurVerionCode()
end

function M.hide()
    screen = window.close(screen)
end

-- the update screen: title, bar and progress text; returns the downloader and the status text
local function show(version)
    M.hide()
    local node = UIBuild.Stretch('UpdateScreen', UIManager.Instance:GetRoot(0))
    screen = node.Owner
    UIBuild.Image(node, color(20, 26, 40), false)
    text(node, 'Title', 0, 200, 1280, 70, '发现新版本 Updating to version ' .. version, 40, color(255, 220, 110))
    local status = text(node, 'Status', 0, 290, 1280, 40, '正在获取更新列表 Fetching the update list', 24, color(200, 200, 215))
    local track = UIBuild.Place('Bar', node, Rect(240, 360, 800, 36), nil)
    UIBuild.Image(track, color(44, 54, 82), false)
    local fill = UIBuild.FillImage(UIBuild.Stretch('Fill', track), color(90, 200, 120))
    local progress = text(node, 'Progress', 0, 410, 1280, 40, '', 24, color(230, 230, 240))
    return UIBuild.DownloadBar(node, fill, progress), status
end

-- the retry dialog under the title, over the bar: the game stays on its version
local function failed(why, done)
    GameLuaDebug.LogWarning('update failed: ' .. tostring(why))
    local check = CheckVersion.Instance
    local area = Rect(340, 280, 600, 260)
    local node = UIBuild.Place('Failed', screen.Node, area, nil)
    UIBuild.Image(node, color(60, 36, 40), true)
    text(node, 'Text', 340, 310, 600, 80, '更新失败，仍为版本 ' .. check:GetCurVerionCode() ..
        '\nUpdate failed, still on version ' .. check:GetCurVerionCode(), 26, color(255, 230, 230), area)
    local retry = UIBuild.Place('Retry', node, Rect(520, 430, 240, 70), area)
    UIBuild.Button(retry, color(60, 150, 80), '重试 Retry', 26, color(255, 255, 255))
    UIUtil.SetOnClickBTN(retry, function() M.run(done) end, nil)
end

-- the files of the list to download: changed files not already in place with their digest
local function plan(list, out)
    local files, total = {}, 0
    for key, entry in pairs(list) do
        if key ~= 'version' and not entry.bin then
            local file = out .. key .. GameConst.RES_END
            if not (FileTool.Exists(file) and MD5Tool.GetFileMD5(file) == entry.md5) then
                files[#files + 1] = key
                total = total + (entry.size or 0)
            end
        end
    end
    table.sort(files)
    return files, total
end

-- the old list goes first (a break in between runs the packaged version whole), the new list last
local function commit(list, out, batch, files)
    FileTool.Delete(out .. LIST)
    for _, key in ipairs(files) do
        FileTool.Move(batch .. key .. GameConst.RES_END, out .. key .. GameConst.RES_END, false)
    end
    FileTool.Move(batch .. SIGNATURE, out .. SIGNATURE, false)
    FileTool.Move(batch .. LIST, out .. LIST, false)
    local bundles = BundleMananger.Instance
    for key, entry in pairs(list) do bundles:SetUseIn(key, entry.bin) end
    GameLuaDebug.Log('update committed: version ' .. list.version.md5)
    GameLogic.Instance:ReGameStart(true)
end

-- downloads the files of the list in turn
local function download(bar, status, list, url, out, batch, done)
    local files, total = plan(list, out)
    if #files == 0 then return commit(list, out, batch, files) end
    status.Text = string.format('下载 %d 个文件 Downloading %d files', #files, #files)
    bar:SetHead(url, batch, #files)
    bar.all_downloadedBytes = total
    bar.single_finish = function(ok, index)
        if not ok then return failed(bar.error, done) end
        GameLuaDebug.Log(string.format('update file %d of %d downloaded: %s', index, #files, files[index]))
        if index < #files then bar:DownAndSave(index + 1, files[index + 1], files[index + 1]) end
    end
    bar.all_finish = function(ok)
        if ok then commit(list, out, batch, files) end
    end
    bar:DownAndSave(1, files[1], files[1])
end

-- done: what follows when there is nothing (more) to update
function M.run(done)
    if not M.needed() then return done() end
    local info = CheckVersion.Instance.info
    local out = BundleMananger.Instance.OutPath
    local batch = out .. BATCH
    local url = info.resPath
    local bar, status = show(info.resversion)
    -- the list comes signed, checked and newer than the version in use, or not at all
    UpdateList.Fetch(url, batch, function(result, list)
        if result == UpdateList.RESULT_REFUSED then return done() end
        if result ~= UpdateList.RESULT_TAKEN then return failed(result, done) end
        download(bar, status, rapidjson.decode(list), url, out, batch, done)
    end)
end

return M
