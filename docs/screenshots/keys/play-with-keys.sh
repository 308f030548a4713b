#!/bin/bash
# Plays the ball game in the window with keys only, taking screenshots.
cd "$(git rev-parse --show-toplevel)"
rm -rf /tmp/shots/wdata
dotnet run --no-build --project src/Rondivex.App -- --scene TumblarScene --data-dir /tmp/shots/wdata --size 540x960 > /tmp/shots/app.log 2>&1 &
sleep 8
WID=$(xdotool search --name Rondivex | head -1)
echo "window $WID"
xdotool windowactivate --sync $WID 2>/dev/null; xdotool windowfocus $WID
sleep 1
xdotool keydown --window $WID Tab; sleep 0.12; xdotool keyup --window $WID Tab
sleep 0.5
import -window root /tmp/shots/win-hint.png
xdotool keydown --window $WID Right; sleep 0.4; xdotool keyup --window $WID Right
xdotool keydown --window $WID Up; sleep 1.0; xdotool keyup --window $WID Up
xdotool keydown --window $WID Left; sleep 0.6; xdotool keyup --window $WID Left
import -window root /tmp/shots/win-steer.png
xdotool keydown --window $WID Escape; sleep 0.12; xdotool keyup --window $WID Escape
sleep 0.5
xdotool keydown --window $WID Down; sleep 0.12; xdotool keyup --window $WID Down
sleep 0.2
xdotool keydown --window $WID Right; sleep 0.12; xdotool keyup --window $WID Right
sleep 0.5
import -window root /tmp/shots/win-focus.png
xdotool keydown --window $WID Return; sleep 0.12; xdotool keyup --window $WID Return
sleep 0.5
import -window root /tmp/shots/win-after.png
kill %1
